using System.Text;
using Rondu.Platform.Rendering;

namespace Rondu.Platform.UI;

/// <summary>
/// Text in the rectangle: several lines ('\n'), colour, alignment, size in units per line. With
/// <see cref="Wrap"/> on, lines longer than the rectangle break at spaces, or between any two characters of text
/// without spaces (Japanese). The broken form is kept until the text, size or width changes.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private string? _laidOut;
    private float _laidOutSize;
    private float _laidOutWidth;
    private float _laidOutSpacing;
    private IRenderBackend? _laidOutWith;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text) || value == _text) return;
            _text = value;
            _laidOut = null;
        }
    }

    public float FontSize { get; set; } = 24f;

    public float LineSpacing { get; set; } = 1f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool Wrap { get; set; } = true;

    /// <summary>
    /// Characters this text may show later (a clock's digits, say). Their glyphs are made at its next draw, so a
    /// read-out that changes mid-song never has to make one then.
    /// </summary>
    public string? GlyphsToPrepare { get; set; }

    /// <summary>The text as drawn, lines broken to fit.</summary>
    public string LaidOutText(IRenderBackend backend)
    {
        var width = LocalRect.Width;
        if (_laidOut is not null && _laidOutSize == FontSize && _laidOutWidth == width && _laidOutSpacing == LineSpacing
            && ReferenceEquals(_laidOutWith, backend))
            return _laidOut;
        _laidOut = Wrap && width > 0 ? BreakLines(backend, _text, FontSize, LineSpacing, width) : _text;
        _laidOutSize = FontSize;
        _laidOutWidth = width;
        _laidOutSpacing = LineSpacing;
        _laidOutWith = backend;
        return _laidOut;
    }

    /// <summary>The size the laid-out text takes, in units.</summary>
    public System.Numerics.Vector2 PreferredSize(IRenderBackend backend) =>
        backend.MeasureText(LaidOutText(backend), FontSize, LineSpacing);

    internal override void Draw(IRenderBackend backend, int order)
    {
        var c = Color;
        if (c.A <= 0f || _text.Length == 0) return;
        if (GlyphsToPrepare is { } glyphs)
        {
            var prepare = new TextDraw
            {
                Text = glyphs, Transform = CanvasMatrix(), Box = LocalRect, FontSize = FontSize,
                LineSpacing = LineSpacing, Color = c, Alignment = Alignment, SortOrder = order, Owner = this,
            };
            backend.PrepareGlyphs(in prepare);
            GlyphsToPrepare = null;
        }
        var draw = new TextDraw
        {
            Text = LaidOutText(backend),
            Transform = CanvasMatrix(),
            Box = LocalRect,
            FontSize = FontSize,
            LineSpacing = LineSpacing,
            Color = c,
            Alignment = Alignment,
            SortOrder = order,
            Owner = this,
        };
        backend.DrawText(in draw);
    }

    internal static string BreakLines(IRenderBackend backend, string text, float size, float spacing, float width)
    {
        // A text that already fits is its own layout: a changing read-out makes no second string.
        if (FitsUnbroken(backend, text, size, spacing, width)) return text;
        var sb = new StringBuilder(text.Length + 8);
        var lines = text.Split('\n');
        for (var li = 0; li < lines.Length; li++)
        {
            if (li > 0) sb.Append('\n');
            var line = lines[li];
            var start = 0;
            while (start < line.Length)
            {
                var end = line.Length;
                if (backend.MeasureText(line.AsSpan(start, end - start), size, spacing).X <= width)
                {
                    sb.Append(line, start, end - start);
                    break;
                }
                // Longest fitting prefix, at least one character.
                var fit = start + 1;
                while (fit < line.Length && backend.MeasureText(line.AsSpan(start, fit + 1 - start), size, spacing).X <= width) fit++;
                var cut = fit;
                var space = line.LastIndexOf(' ', fit - 1, fit - start);
                if (space > start && fit < line.Length && line[fit] != ' ') cut = space;
                // Closing punctuation and small kana never start a line: they hang at the end of this one.
                while (cut < line.Length && NeverStartsLine(line[cut])) cut++;
                sb.Append(line, start, cut - start);
                if (cut >= line.Length) break;
                sb.Append('\n');
                start = cut;
                while (start < line.Length && line[start] == ' ') start++;
            }
        }
        return sb.ToString();
    }

    private static bool FitsUnbroken(IRenderBackend backend, string text, float size, float spacing, float width)
    {
        var rest = text.AsSpan();
        while (true)
        {
            int newline = rest.IndexOf('\n');
            var line = newline < 0 ? rest : rest[..newline];
            if (backend.MeasureText(line, size, spacing).X > width) return false;
            if (newline < 0) return true;
            rest = rest[(newline + 1)..];
        }
    }

    private static bool NeverStartsLine(char c) => "、。，．,.:;!?！？）」』】〉》〕ゃゅょっァィゥェォャュョッぁぃぅぇぉーヽヾゝゞ々".Contains(c);
}
