/// <summary>The home screen and the mode select screen.</summary>
public partial class GUIManager
{
    // Being written: the home and mode screens.
    public void HomeIn(Action? callback) => callback?.Invoke();
    public void UpdateModeBtn() { }
    public void ToogleModeReflectBtn(bool flag) { }
}
