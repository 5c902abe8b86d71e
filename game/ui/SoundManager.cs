using Numbra.Engine;
using Numbra.Engine.Audio;
using Numbra.Game.Audio;
using NorvaLib;

/// <summary>
/// Every clip of the play scene by role, and the few ways the game plays them: fixed effects, the
/// 3-2-1 clips, result comments drawn at random from three pools, voice-overs drawn from a
/// shuffled queue so each is heard once before any repeats, and a coin sound that never overlaps
/// itself. Clips come from the sound library when the component wakes, voices in the system's
/// language; a clip set afterwards replaces the library's.
/// </summary>
public class SoundManager : Singleton<SoundManager>
{
    private static readonly PerApp<HostMute> _hostMute = new();

    private AudioService? _audio;
    public AudioClip? right_sound;
    public AudioClip? wrong_sound;
    public AudioClip? click_sound;
    public AudioClip? coin_sound;
    public AudioClip? cheer_sound;
    public AudioClip? time_out;
    public AudioClip[] count_down_clips = Array.Empty<AudioClip>();
    public AudioClip? title_clip;
    public AudioClip[] perfect_clips = Array.Empty<AudioClip>();
    public AudioClip[] normal_clips = Array.Empty<AudioClip>();
    public AudioClip[] bad_clips = Array.Empty<AudioClip>();
    public AudioClip[] random_vo = Array.Empty<AudioClip>();
    public AudioClip? unlock_mode_vo;
    private readonly Queue<AudioClip> random_queue_vo = new();
    private bool is_play_coin_sound;

    private const string ResetCoinTag = nameof(ResetCoinSoundTag);

    /// <summary>Voice-overs left in the current shuffled pass.</summary>
    public int QueuedVoiceOverCount => random_queue_vo.Count;

    /// <summary>True while a coin sound is playing (further coin sounds are skipped).</summary>
    public bool IsPlayingCoinSound => is_play_coin_sound;

    // Clips as resources -------------------------------------------------------------

    /// <summary>
    /// Registers every clip of the sound library as a resource by its name (so sounds can be played
    /// by name, "click", "time_out" …) and the library itself as "SoundLibrary". Called once by the
    /// composition root; the component calls it itself when it finds no library.
    /// </summary>
    public static SoundLibrary RegisterSounds(App app)
    {
        var library = new SoundLibrary(Path.Combine(app.Resources.AssetsDirectory, "sounds", "voice"));
        library.RegisterResources(app.Resources);
        app.Resources.Register(nameof(SoundLibrary), () => library);
        return library;
    }

    private static SoundLibrary Library(App app) =>
        app.Resources.Load<SoundLibrary>(nameof(SoundLibrary)) ?? RegisterSounds(app);

    protected override void Awake()
    {
        var library = Library(App);
        var language = Helper.IsChina() ? VoicePools.Chinese : VoicePools.English;
        right_sound = library.Get(SoundNames.Right);
        wrong_sound = library.Get(SoundNames.Wrong);
        click_sound = library.Get(SoundNames.Click);
        coin_sound = library.Get(SoundNames.Coin);
        cheer_sound = library.Get(SoundNames.Cheer);
        time_out = library.Get(SoundNames.TimeOut);
        count_down_clips = library.CountDownClips().ToArray();
        title_clip = library.Get(SoundNames.Title);
        perfect_clips = library.GetPool(VoicePools.Perfect, language).ToArray();
        normal_clips = library.GetPool(VoicePools.Normal, language).ToArray();
        bad_clips = library.GetPool(VoicePools.Bad, language).ToArray();
        random_vo = library.GetPool(VoicePools.Encouragement, language).ToArray();
        var unlock = library.GetPool(VoicePools.Unlock, language);
        unlock_mode_vo = unlock.Count > 0 ? unlock[0] : null;
    }

    protected override void Start()
    {
        _audio = App.Audio;
        is_play_coin_sound = false;
        random_queue_vo.Clear();
    }

    // The sound switch -------------------------------------------------------------------

    /// <summary>
    /// Applies the game's sound switch (<c>GameManager.isMusicOn</c>) to the listener volume: 1 on,
    /// 0 off. Without a controller the sound stays on. A host mute wins over the switch.
    /// </summary>
    public static void ApplyMusicSwitch() => ApplyMusicSwitch(GameManager.singleton?.isMusicOn ?? true);

    public static void ApplyMusicSwitch(bool isMusicOn) =>
        App.Current.Audio.ListenerVolume = isMusicOn && !IsHostMuted ? 1f : 0f;

    /// <summary>
    /// Silences the app whatever the game's switch says (a command-line mute); set by the host,
    /// applied at once and by every later <see cref="ApplyMusicSwitch()"/>.
    /// </summary>
    public static bool IsHostMuted
    {
        get => _hostMute.Value is not null;
        set
        {
            _hostMute.Value = value ? new HostMute() : null;
            if (value) App.Current.Audio.ListenerVolume = 0f;
        }
    }

    private sealed class HostMute;

    // Playing ------------------------------------------------------------------------------

    public void PlayClickSound() => Helper.PlaySound(click_sound);

    public void PlayRightSound() => Helper.PlaySound(right_sound);

    public void PlayWrongSound() => Helper.PlaySound(wrong_sound);

    public void PlayTitleSound() => Helper.PlaySound(title_clip);

    /// <summary>The cheer clip is kept for the scene but nothing plays it.</summary>
    public void PlayCheerSound() { }

    public void UnlockModeVO() => Helper.PlaySound(unlock_mode_vo);

    /// <summary>The next voice-over of the shuffled pass; a new pass starts when one runs out.</summary>
    public void RandomVO()
    {
        if (random_queue_vo.Count == 0) InitRandomQueue();
        if (random_queue_vo.Count == 0) return;
        Helper.PlaySound(random_queue_vo.Dequeue());
    }

    /// <summary>Refills the queue with every voice-over once, in a uniformly random order.</summary>
    public void InitRandomQueue()
    {
        random_queue_vo.Clear();
        var indices = new List<int>(random_vo.Length);
        for (int i = 0; i < random_vo.Length; i++) indices.Add(i);
        while (indices.Count > 0)
        {
            int at = App.Random.Next(indices.Count);
            random_queue_vo.Enqueue(random_vo[indices[at]]);
            indices.RemoveAt(at);
        }
    }

    /// <summary>One clip of <paramref name="clips"/> at random; the same one may come twice in a row.</summary>
    public void RandomSound(AudioClip[] clips)
    {
        if (clips is not { Length: > 0 }) return;
        Helper.PlaySound(clips[App.Random.Next(clips.Length)]);
    }

    public void RandomPerfectSound() => RandomSound(perfect_clips);

    public void RandomNormalSound() => RandomSound(normal_clips);

    public void RandomBadSound() => RandomSound(bad_clips);

    /// <summary>The coin clip, unless one is still playing: called every frame it gives back-to-back coins.</summary>
    public void PlayCoinSound()
    {
        if (is_play_coin_sound) return;
        Helper.PlaySound(coin_sound);
        is_play_coin_sound = true;
        Invoke(ResetCoinTag, coin_sound?.Length ?? 0f, ResetCoinSoundTag);
    }

    public void ResetCoinSoundTag() => is_play_coin_sound = false;

    /// <summary>
    /// The time-out clip on the component's own output. The engine plays clips one-shot, so a
    /// second call overlaps the first instead of restarting it.
    /// </summary>
    public void PlayTimeOut() => (_audio ?? App.Audio).PlayOneShot(time_out);
}
