namespace Numbra.Engine.Drawing;

/// <summary>What a material parameter holds.</summary>
public enum MaterialParamKind { Float, Int, Texture }
