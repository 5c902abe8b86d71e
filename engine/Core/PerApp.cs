namespace Numbra.Engine;

/// <summary>
/// A static slot whose value belongs to the running app, so two apps (two tests) never see
/// each other's singletons. Reads outside an app see the default.
/// </summary>
public sealed class PerApp<T> where T : class
{
    public T? Value
    {
        get => App.CurrentOrNull?.Slots.TryGetValue(this, out var v) == true ? (T?)v : null;
        set
        {
            var app = App.Current;
            if (value is null) app.Slots.Remove(this);
            else app.Slots[this] = value;
        }
    }
}
