/*
 * Builds the language picker as a dimmed full-size root with a card on it and one pill button per
 * choice. The controller sits on the root and is filled in along the way with the settings panel,
 * the pills' images and the root; a tap on a pill calls its Choose. The root is switched off last,
 * so the list stays hidden until it is opened.
 */
using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using NorvaLib;

/// <summary>The list the settings' Language button opens: follow the system, then each language by its own name.</summary>
internal static class LanguageListPanel
{
    public const string PanelName = "LanguageList";

    private const float RowStep = 86;
    private static readonly Color Dim = new(0, 0, 0, 0.5f);

    /// <summary>Builds the list on top of <paramref name="gui"/>, above the settings panel; hidden until opened.</summary>
    public static LanguageListController Build(Node gui, SettingsPanelController settings)
    {
        var root = Ui.Fill(PanelName, gui);
        var list = root.AddComponent<LanguageListController>();
        list.settings = settings;
        root.AddComponent<FocusScope>();
        Ui.Image(Ui.Fill("Mask", root), null, Dim, taps: true);

        string[] names = [Phrases.FollowSystem.Text, .. Languages.Names];
        // The 150 covers the title and margins: three names give 408, leaving 60 under the last
        // pill.
        float height = 150 + names.Length * RowStep;
        var card = Ui.Box("Card", root, Ui.Center, Vector2.Zero, new Vector2(520, height));
        Ui.Image(card, new Sprite("language_card", ShapeOp.RoundRect(0, 0, 1, 1, 0.05f)), Palette.Night, taps: true);
        Ui.Label(Ui.Box("Title", card, Ui.Top, new Vector2(0, -60), new Vector2(460, 70)), Phrases.Language.Text, 44, Color.white, bold: true);

        list.marks = new Image[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var n = Ui.Box("Lang" + i, card, Ui.Top, new Vector2(0, -140 - i * RowStep), new Vector2(400, 72));
            var b = Ui.Button(n, Art.Pill, Color.white);
            list.marks[i] = n.GetComponent<Image>()!;
            Ui.ChildLabel(n, "Text", names[i], 34, Color.white, bold: true);
            // Paired with names by index, so LanguageChoices needs the same order and at least as
            // many entries. Declared inside the loop, it gives each listener its own choice.
            var choice = PlayerSettings.LanguageChoices[i];
            b.AddListener(() => list.Choose(choice));
        }

        list.panel = root;
        root.SetActive(false);
        return list;
    }
}
