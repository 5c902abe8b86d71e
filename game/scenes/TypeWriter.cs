using Numbra.Engine.Audio;
using Numbra.Engine.Scene;

/// <summary>Scene content: a label that types itself out, with a soft click, whenever it is shown.</summary>
public static class TypeWriter
{
    public const float ClickVolume = 0.35f;

    public static TW_Regular On(Node label)
    {
        label.AddComponent<AudioSource>().volume = ClickVolume;
        var tw = label.AddComponent<TW_Regular>();
        tw.typeing_sound = label.App.Resources.Load<AudioClip>(Numbra.Game.Audio.SoundNames.Typing);
        return tw;
    }
}
