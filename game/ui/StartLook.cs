using Numbra.Engine.Scene;
using NorvaLib;

/// <summary>Puts the camera in a look once, after the look controller has started (it starts earlier on the same node).</summary>
public class StartLook : Component
{
    public EffectController.EffectType look;

    protected override void Start() => GetComponent<EffectController>()?.ChangeEffect(look);
}
