namespace Numbra.App.Text;

/// <summary>One entry of an sfnt table directory. <see cref="Offset"/> counts from the start of the file.</summary>
public readonly record struct SfntTable(string Tag, uint Checksum, uint Offset, uint Length);
