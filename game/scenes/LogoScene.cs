/*
 * Builds the logo screen from the back forwards: canvas, background glow, sign chips, name and
 * tagline. A separate node carries the LogoUIController and the ResLoader. The controller is made
 * before the full-size Skip button, because that button's tap is tied to the controller's Skip
 * method.
 */
using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using NorvaLib;

/// <summary>The logo screen shown before the game: the name, the four signs, and a tap anywhere to go on.</summary>
internal static class LogoScene
{
    public const string Name = "Logo";

    public static void Build(App app)
    {
        // Placed at half its own size, so the canvas centre falls on the middle of the screen
        // area.
        var canvas = new Node("Canvas") { AnchoredPosition = app.CanvasSize / 2, SizeDelta = app.CanvasSize, Tag = "Canvas" };
        canvas.AddComponent<Canvas>();
        var back = Ui.Fill("Background", canvas);
        Ui.Image(back, null, Palette.NightDeep);
        Ui.Image(Ui.Box("Glow", back, Ui.Center, new Vector2(0, 60), new Vector2(900, 900)), Art.Disc, Palette.Glow.WithAlpha(0.45f)).bleed = true;

        var chips = new[] { (Art.Plus, Palette.Coral), (Art.Minus, Palette.Sky), (Art.Times, Palette.Mint), (Art.Divide, Palette.Operator) };
        for (int i = 0; i < chips.Length; i++)
        {
            // Subtracting 1.5 centres four chips: they stand at -180, -60, 60 and 180, with gaps
            // of 24. Another chip needs a new offset.
            var chip = Ui.Box("Chip" + i, canvas, Ui.Center, new Vector2((i - 1.5f) * 120, 230), new Vector2(96, 96));
            Ui.Image(chip, Art.Round, chips[i].Item2);
            Ui.Image(Ui.Box("Sign", chip, Ui.Center, Vector2.Zero, new Vector2(60, 60)), chips[i].Item1, Color.white);
        }
        var title = Ui.Label(Ui.Box("Title", canvas, Ui.Center, new Vector2(0, 40), new Vector2(680, 180)), "Numbra", 150, Color.white, bold: true);
        title.outline = Palette.Key;
        Ui.Label(Ui.Box("Tagline", canvas, Ui.Center, new Vector2(0, -90), new Vector2(640, 70)),
            Phrases.Tagline.Text, 48, Palette.Gold, bold: true);

        var logo = new Node("LogoUI", canvas);
        var controller = logo.AddComponent<LogoUIController>();
        logo.AddComponent<ResLoader>();
        // Clear, but it takes the click that skips the logo.
        var skip = Ui.Fill("Skip", canvas);
        // The button needs a picture to be tapped on, so it gets a plain rectangle with zero
        // alpha.
        Ui.Button(skip, new Sprite("clear", ShapeOp.Rect(0, 0, 1, 1)), new Color(0, 0, 0, 0)).AddListener(controller.Skip);
    }
}
