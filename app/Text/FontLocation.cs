namespace Numbra.App.Text;

/// <summary>A font file on disk and the face within it (0 for a plain font).</summary>
public sealed record FontLocation(string Path, int FaceIndex);
