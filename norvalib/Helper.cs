using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Audio;

namespace NorvaLib;

/// <summary>Small shared helpers: delayed calls, one-shot sounds, assets, downloads, effects.</summary>
public static partial class Helper
{
    /// <summary>Calls back once after <paramref name="time"/> seconds of game time, whoever is still around.</summary>
    public static void DelayCall(float time, Action callback) =>
        App.Current.Tweens.Sequence().AppendInterval(time).AppendCallback(callback);

    /// <summary>Loads the clip by name (every call) and plays it once at full volume.</summary>
    public static void PlaySound(string url) => PlaySound(App.Current.Resources.Load<AudioClip>(url));

    public static void PlaySound(AudioClip? clip)
    {
        if (clip is null) return;
        App.Current.Audio.PlayOneShot(clip, 1f);
    }

    public static Vector2 ScreenSize() => App.Current.ScreenSize;

    /// <summary>There is no development editor on the desktop, so the release value always applies.</summary>
    public static T DebugRelease<T>(T debug_num, T release_num) => release_num;
}
