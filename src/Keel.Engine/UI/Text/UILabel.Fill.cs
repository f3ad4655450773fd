/*
 * Draws a label's text, answers which link lies under a point, and saves and restores the label's
 * state. OnFill takes the text that ProcessText wrapped and walks it line by line, adding quads
 * for visible glyphs and symbols and recording an area for each glyph inside a link.
 * GetUrlAtPosition searches those areas, so its answers follow the last fill, not text set since.
 * ReadState sets the fields without their setters, so it marks the layout stale itself.
 */
using System.Numerics;

namespace Keel.Engine;

public sealed partial class UILabel
{
    private List<(Rect Area, string Url)>? _links;

    /// <summary>The link under a world point (the last touch's, say), or null when there is none.</summary>
    [ScriptVisible]
    public string? GetUrlAtPosition(Vector3 worldPosition)
    {
        if (_links is null || _links.Count == 0) return null;
        var local = Transform.InverseTransformPoint(worldPosition);
        var point = new Vector2(local.X, local.Y);
        foreach (var (area, url) in _links)
            if (area.Contains(point)) return url;
        return null;
    }

    protected override void OnFill(UIGeometry geometry)
    {
        ProcessText();
        // Cleared before the return for empty text, so a label that was emptied keeps no old
        // links.
        _links?.Clear();
        var s = Settings;
        var font = s.Font;
        var text = _processed;
        if (text.Length == 0) return;
        var rect = localRect;
        var lines = 1;
        foreach (var c in text)
            if (c == '\n') lines++;
        var blockHeight = UIText.TextHeight(lines, s);
        var p = pivotOffset;
        // With y up, this is the block's upper edge. For a centred pivot, a rect from 0 to 100 and
        // a block 40 high give (100 + 40) / 2 = 70, so the text runs from 70 down to 30.
        var top = p.Y >= 1f ? rect.YMax : p.Y <= 0f ? rect.Y + blockHeight : rect.Y + (rect.Height + blockHeight) * 0.5f;
        var align = _alignment != UILabelAlignment.Automatic ? _alignment
            : p.X <= 0f ? UILabelAlignment.Left : p.X >= 1f ? UILabelAlignment.Right : UILabelAlignment.Center;
        var baseColor = DrawColor;
        // The colour and the url are held outside the line loop, so a tag stays in force across
        // line breaks.
        var color = baseColor;
        string? url = null;
        var lineHeight = font.LineHeight(_fontSize) + _spacingY;
        var ascent = font.Ascent(_fontSize);
        var lineStart = 0;
        for (var line = 0; lineStart <= text.Length; line++)
        {
            var lineEnd = text.IndexOf('\n', lineStart);
            if (lineEnd < 0) lineEnd = text.Length;
            var lineWidth = UIText.LineWidth(text, lineStart, lineEnd, s);
            var x = align switch
            {
                UILabelAlignment.Left => rect.X,
                UILabelAlignment.Right => rect.XMax - lineWidth,
                _ => rect.X + (rect.Width - lineWidth) * 0.5f,
            };
            // Whole pixels keep glyph edges crisp.
            var pen = new Vector2(MathF.Round(x), MathF.Round(top - line * lineHeight - ascent));
            for (var i = lineStart; i < lineEnd;)
            {
                if (_encoding)
                {
                    // Symbols are tried before tags, so a sequence that could also read as markup
                    // draws as a picture. White keeps the picture's own colours; only the label's
                    // alpha applies.
                    var symbol = font.MatchSymbol(text, i, _fontSize, out var symbolGlyph);
                    if (symbol > 0)
                    {
                        i += symbol;
                        geometry.AddQuad(pen + symbolGlyph.Min, pen + symbolGlyph.Max, symbolGlyph.Uv0, symbolGlyph.Uv1, Color.White with { A = baseColor.A });
                        pen.X += symbolGlyph.Advance + _spacingX;
                        continue;
                    }
                    var tag = UIText.ParseTag(text, i, out var tagColor, out var endsColor);
                    if (tag > 0)
                    {
                        // A tag that neither sets nor ends a colour is a link: "[url=shop]" has
                        // length 10, so 4 chars from i + 5 give "shop", and a slash after the
                        // bracket closes it.
                        if (tagColor is { } c) color = c with { A = c.A * baseColor.A };
                        else if (endsColor) color = baseColor;
                        else url = text[i + 1] == '/' ? null : text.Substring(i + 5, tag - 6);
                        i += tag;
                        continue;
                    }
                }
                var codepoint = UIText.CodepointAt(text, ref i);
                if (codepoint < 32 || !font.TryGetGlyph(codepoint, _fontSize, out var glyph)) continue;
                if (!glyph.IsEmpty) geometry.AddQuad(pen + glyph.Min, pen + glyph.Max, glyph.Uv0, glyph.Uv1, color);
                // The area covers the line's full height: with lineHeight 30 and ascent 22 it runs
                // from 8 below the baseline to 22 above.
                if (url is not null)
                    (_links ??= new List<(Rect, string)>()).Add((new Rect(pen.X, pen.Y - (lineHeight - ascent), glyph.Advance + _spacingX, lineHeight), url));
                pen.X += glyph.Advance + _spacingX;
            }
            lineStart = lineEnd + 1;
        }
        // Uploads new glyphs once, after the last lookup. If a lookup made the atlas grow, Version
        // no longer equals _fontVersion and IsOutOfDate reports the quads' old texture rects.
        font.Apply();
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("text", _text);
        writer.Write("font", _fontName);
        writer.Write("fontSize", _fontSize);
        writer.Write("spacingX", _spacingX);
        writer.Write("spacingY", _spacingY);
        writer.Write("overflow", _overflow.ToString());
        writer.Write("alignment", _alignment.ToString());
        writer.Write("encoding", _encoding);
        writer.Write("maxLines", _maxLineCount);
        WriteWidget(writer);
    }

    public void ReadState(StateReader reader)
    {
        _text = reader.ReadString("text");
        _fontName = reader.ReadString("font");
        _fontSize = Math.Max(1, reader.ReadInt("fontSize", _fontSize));
        _spacingX = reader.ReadInt("spacingX");
        _spacingY = reader.ReadInt("spacingY");
        _overflow = UIState.ReadEnum(reader, "overflow", _overflow);
        _alignment = UIState.ReadEnum(reader, "alignment", _alignment);
        _encoding = reader.ReadBool("encoding", true);
        _maxLineCount = reader.ReadInt("maxLines");
        ReadWidget(reader);
        _processedStale = true;
    }
}
