using Numbra.Engine.Drawing;

namespace NorvaLib;

/// <summary>
/// Gives the whole screen one of a few looks by swapping the shader and material of the
/// effect on its own object; <see cref="EffectType.Normal"/> clears them, so frames pass through.
/// </summary>
public class EffectController : Singleton<EffectController>
{
    public enum EffectType { Normal = 0, Gray = 1, Yellow = 2, Drak = 3, Pencle = 4 }

    public Shader? gray;
    public Shader? yellow;
    public Shader? dark;
    public Shader? pencle;
    public Material? gray_material;
    public Material? yellow_material;
    public Material? drak_material;
    public Material? pencle_material;
    public EffectType m_effect_type;
    public BaseEffect? effect;

    protected override void Start()
    {
        effect = GetComponent<BaseEffect>();
        m_effect_type = EffectType.Normal;
        ChangeCameraEffect(null, null);
    }

    public void ChangeEffect(EffectType effect_type)
    {
        m_effect_type = effect_type;
        switch (effect_type)
        {
            case EffectType.Gray: ChangeCameraEffect(gray, gray_material); break;
            case EffectType.Yellow: ChangeCameraEffect(yellow, yellow_material); break;
            case EffectType.Drak: ChangeCameraEffect(dark, drak_material); break;
            case EffectType.Pencle: ChangeCameraEffect(pencle, pencle_material); break;
            default: ChangeCameraEffect(null, null); break;
        }
    }

    public void ChangeCameraEffect(Shader? shader, Material? material)
    {
        if (effect is null) return;
        effect.curShader = shader;
        effect.curMaterial = material;
    }
}
