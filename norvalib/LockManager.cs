namespace NorvaLib;

/// <summary>Item locks: an item is unlocked when its key holds exactly 1.</summary>
public class LockManager
{
    public static LockManager GetInstance() => NormalSingleton<LockManager>.Instance;

    public void Init() { }

    public static string Key(int id) => string.Format("item_{0:D2}", id);

    public bool IsItemUnLock(int id) => GameIO.GetInt(Key(id), 0) == 1;

    /// <summary>Not flushed: <see cref="Save"/> does that.</summary>
    public void UnLockItem(int id) => GameIO.SetInt(Key(id), 1);

    public void Save() => GameIO.Save();
}
