using Numbra.Game.Rules;

/// <summary>The drill a start names: one written out is played under its own text, a name is looked up among the presets.</summary>
public static class DrillStart
{
    public static DrillPreset? Find(DrillPresetStore? presets, string text, out string error)
    {
        if (DrillLine.LooksLikeLine(text))
            return DrillLine.Parse(text, out error) is { } settings ? new DrillPreset(DrillLine.Format(settings), settings) : null;
        error = "";
        if ((presets?.Find(text) ?? DrillPreset.Shipped.FirstOrDefault(p => p.Name == text)) is { } found) return found;
        var names = (presets?.All ?? DrillPreset.Shipped).Select(p => $"\"{p.Name}\"");
        error = $"--drill: no preset is named \"{text}\"; the presets are {string.Join(", ", names)}";
        return null;
    }

    /// <summary>As <see cref="Find(DrillPresetStore?, string, out string)"/>, with the presets of <paramref name="dataDirectory"/>.</summary>
    public static DrillPreset? Find(string dataDirectory, string text, out string error) =>
        Find(DrillLine.LooksLikeLine(text) ? null : DrillPresetStore.Peek(dataDirectory), text, out error);
}
