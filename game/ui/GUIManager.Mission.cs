/// <summary>The stage screen of the mission ladder and the rally.</summary>
public partial class GUIManager
{
    // Being written: the stage screen.
    public void UpdateMissionUI() { }
    public void MissionUIAnimation(bool is_out, Action? callback) => callback?.Invoke();
}
