using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;

/// <summary>
/// Lays cards down a sheet in rows, left to right, each row centred. A card built at its usual
/// size is zoomed by the player's text size, so its text grows with all it holds; a row wraps
/// when the zoomed cards no longer fit across. Running text spans the sheet and wraps to it.
/// </summary>
internal sealed class SheetFlow(Node sheet, float zoom)
{
    public const float Gap = 6;

    private readonly List<(Node node, Vector2 size)> _row = new();
    private float _y = Gap, _rowWidth, _rowHeight;

    /// <summary>A card's width at its usual size, narrowed so that, zoomed, it still fits across the sheet.</summary>
    public float Widest(float width) => MathF.Min(width, (sheet.SizeDelta.X - 2 * Gap) / zoom);

    /// <summary>
    /// Cards of one kind on rows of their own, as many to a row as fit and shared out evenly
    /// (four that fit three across go two and two).
    /// </summary>
    public void Group(IReadOnlyList<Node> cards)
    {
        EndRow();
        if (cards.Count == 0) return;
        float width = cards[0].SizeDelta.X * zoom;
        int across = Math.Clamp((int)((sheet.SizeDelta.X + Gap) / (width + Gap)), 1, cards.Count);
        int rows = (cards.Count + across - 1) / across;
        across = (cards.Count + rows - 1) / rows;
        for (int i = 0; i < cards.Count; i++)
        {
            if (i > 0 && i % across == 0) EndRow();
            Card(cards[i]);
        }
        EndRow();
    }

    /// <summary>Adds a card to the row, zoomed unless it is laid out at its final size already.</summary>
    private void Card(Node card, bool zoomed = true)
    {
        float z = zoomed ? zoom : 1;
        card.LocalScale = new Vector2(z, z);
        var size = card.SizeDelta * z;
        if (_row.Count > 0 && _rowWidth + Gap + size.X > sheet.SizeDelta.X) EndRow();
        _rowWidth += (_row.Count > 0 ? Gap : 0) + size.X;
        _rowHeight = MathF.Max(_rowHeight, size.Y);
        _row.Add((card, size));
    }

    /// <summary>Running text across the sheet: its size times the text size, as tall as the lines it wraps to.</summary>
    public Text Paragraph(string name, string text, float size, Color color, bool bold = false)
    {
        EndRow();
        float s = size * zoom, width = sheet.SizeDelta.X - 20;
        TextWrap.Wrap(text, s, width, out int lines);
        var n = Ui.Box(name, sheet, Ui.Top, Vector2.Zero, new Vector2(width, TextWrap.BlockHeight(lines, s) + 4));
        var label = Ui.Label(n, text, s, color, bold: bold);
        label.wrap = true;
        Card(n, zoomed: false);
        EndRow();
        return label;
    }

    /// <summary>Empty room before what comes next.</summary>
    public void Space(float height)
    {
        EndRow();
        _y += height;
    }

    /// <summary>Ends the last row and makes the sheet as tall as what it holds.</summary>
    public void End()
    {
        EndRow();
        sheet.SizeDelta = sheet.SizeDelta with { Y = _y };
    }

    private void EndRow()
    {
        if (_row.Count == 0) return;
        float x = -_rowWidth / 2;
        foreach (var (n, size) in _row)
        {
            n.AnchorMin = n.AnchorMax = Ui.Top;
            n.Pivot = Ui.Center;
            n.AnchoredPosition = new Vector2(x + size.X / 2, -(_y + size.Y / 2));
            x += size.X + Gap;
        }
        _y += _rowHeight + Gap;
        _row.Clear();
        _rowWidth = _rowHeight = 0;
    }
}
