using System.Collections;
using Numbra.Engine.Audio;
using Numbra.Engine.Scene;
using Numbra.Engine.Timing;
using Numbra.Engine.UI;

/// <summary>
/// Types its text out character by character, with an optional cursor running ahead and a
/// click on each change. While typing the shown string keeps the full text's length: what is
/// not typed yet, line breaks included, shows as spaces, so the layout does not jump.
/// </summary>
public class TW_Regular : Component
{
    public static readonly string[] PointerSymbols = { "None", "<", "_", "|", ">" };

    public bool LaunchOnStart = true;
    public int timeOut = 1;
    public int pointer;
    public AudioClip? typeing_sound;
    private string ORIGINAL_TEXT = "";
    private float time;
    // The first letter is a Cyrillic es, as the field has always been named.
    private int сharIndex;
    private Action? _callback;
    private AudioSource? audioSource;
    private char[] _shown = Array.Empty<char>();
    private static readonly WaitForSeconds Tick = new(0.001f);
    private static readonly WaitForSeconds Tock = new(0.003f);
    private static readonly WaitForSeconds Settle = new(0.5f);

    private Text? Label => GetComponent<Text>();

    /// <summary>The whole text being typed.</summary>
    public string FullText => ORIGINAL_TEXT;

    public int CharIndex => сharIndex;

    protected override void OnEnable()
    {
        audioSource = GetComponent<AudioSource>();
        ORIGINAL_TEXT = Label?.text ?? "";
        Init();
        if (LaunchOnStart) StartCoroutine(StartTypewriter(), nameof(StartTypewriter));
    }

    public void Init()
    {
        if (Label is { } t) t.text = "";
    }

    public IEnumerator StartWithString(string str, Action? callback)
    {
        ORIGINAL_TEXT = str ?? "";
        _callback = callback;
        Init();
        yield return StartTypewriter();
    }

    /// <summary>Types <paramref name="str"/> as its own routine (a second call starts over).</summary>
    public void TypeString(string str, Action? callback = null)
    {
        StopCoroutine(nameof(StartTypewriter));
        StopCoroutine(nameof(StartWithString));
        StartCoroutine(StartWithString(str, callback), nameof(StartWithString));
    }

    public IEnumerator StartTypewriter()
    {
        сharIndex = 0;
        time = 0;
        string text = ORIGINAL_TEXT;
        string cursor = GetPointerSymbol();
        int length = text.Length;
        if (_shown.Length < length) _shown = new char[length];
        while (true)
        {
            if (сharIndex >= length + 1)
            {
                yield return Settle;
                var callback = _callback;
                _callback = null;
                callback?.Invoke();
                yield break;
            }

            int typed = Math.Clamp(сharIndex, 0, length);
            text.CopyTo(0, _shown, 0, typed);
            int n = typed;
            if (typed < length)
            {
                for (int i = 0; i < cursor.Length && n < length; i++) _shown[n++] = cursor[i];
                while (n < length) _shown[n++] = ' ';
            }
            var built = _shown.AsSpan(0, n);
            var label = Label;
            if (label is not null)
            {
                if (!label.Chars.SequenceEqual(built) && audioSource is not null)
                {
                    audioSource.Stop();
                    audioSource.PlayOneShot(typeing_sound);
                }
                label.SetChars(built);
            }
            time += 1;
            yield return Tick;
            CharIndexPlus();
            yield return Tock;
        }
    }

    public void SkipTypewriter() => сharIndex = ORIGINAL_TEXT.Length - 1;

    public string GetPointerSymbol() => pointer == 0 ? "" : PointerSymbols[pointer];

    public void CharIndexPlus()
    {
        if (time == timeOut)
        {
            time = 0;
            сharIndex += 1;
        }
    }
}
