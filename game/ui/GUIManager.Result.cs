/// <summary>The result screen.</summary>
public partial class GUIManager
{
    // Being written: the result screen.
    public void OnLevelFinish() { }
}
