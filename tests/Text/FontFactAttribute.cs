namespace Numbra.Tests.Text;

/// <summary>
/// A fact that needs installed font files. It skips, naming the missing file, when
/// one is absent, except on CI (CI=true) where the fonts are installed and a missing
/// one must fail the run. Set <see cref="OptionalOnCi"/> for fonts CI does not install.
/// </summary>
public sealed class FontFactAttribute : FactAttribute
{
    private readonly string[] _paths;

    public FontFactAttribute(params string[] paths) => _paths = paths;

    public bool OptionalOnCi { get; set; }

    public override string Skip
    {
        get
        {
            if (base.Skip is not null || (InstalledFonts.OnCi && !OptionalOnCi))
                return base.Skip!;
            string? missing = _paths.FirstOrDefault(p => !File.Exists(p));
            return missing is null ? null! : $"font not installed: {missing}";
        }
        set => base.Skip = value;
    }
}
