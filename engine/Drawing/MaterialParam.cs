using Numbra.Engine.UI;

namespace Numbra.Engine.Drawing;

/// <summary>One named value of a material, as the pass hands it to its shader.</summary>
public struct MaterialParam
{
    public string Name;
    public MaterialParamKind Kind;
    public float Value;
    public Texture? Texture;
}
