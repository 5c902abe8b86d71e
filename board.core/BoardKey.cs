namespace Numbra.Board;

/// <summary>One board: a mode id, and for the daily board its day ("" for the others).</summary>
public readonly record struct BoardKey(int ModeId, string Day)
{
    public override string ToString() => Day.Length == 0 ? ModeId.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"{ModeId}:{Day}";
}
