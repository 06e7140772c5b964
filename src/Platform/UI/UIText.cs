using System.Numerics;
using System.Text;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A caption: text in a font, size and colour, aligned at one of nine places in its rectangle, wrapped at
/// word boundaries (or within a word too long for a line), optionally shrunk to fit between a minimum and a
/// maximum size. With rich text on, the tags &lt;b&gt;, &lt;i&gt; and &lt;color=#RRGGBB&gt; or
/// &lt;color=#RRGGBBAA&gt; and their closers style the text and are never drawn; anything else stays text.
/// Bold is drawn twice with a small offset and italic sheared, as the font has one face. The caption is
/// rebuilt only when its text, its settings or its rectangle change.
/// </summary>
public sealed class UIText : Graphic
{
    /// <summary>
    /// Bits of StyledChar.Style, so that a character can be bold and italic at once (3).
    /// </summary>
    private const byte BoldStyle = 1;
    private const byte ItalicStyle = 2;
    /// <summary>
    /// Sideways shift per unit of height above the baseline: a glyph top 20 units up moves 4.2
    /// units right.
    /// </summary>
    private const float ItalicShear = 0.21f;
    /// <summary>
    /// Fraction of the font size, 1.12 units at size 32. It places the second copy of a bold glyph
    /// and also widens its advance, so that the next glyph keeps clear.
    /// </summary>
    private const float BoldOffset = 0.035f;

    /// <summary>
    /// Parsed characters, spaces and line feeds included. Line ranges index this list, not the raw
    /// text, whose positions differ once tags are removed.
    /// </summary>
    private readonly List<StyledChar> _chars = [];
    /// <summary>
    /// Filled only by PopulateMesh, so LineCount and GetLineText describe the last build even after
    /// a setting has changed.
    /// </summary>
    private readonly List<TextLine> _lines = [];
    /// <summary>
    /// Working list for measuring and for the best-fit search; each user clears it when done.
    /// </summary>
    private readonly List<TextLine> _scratchLines = [];
    /// <summary>
    /// Colours of the open colour tags, innermost last; used only while parsing.
    /// </summary>
    private readonly List<Color> _colorStack = [];
    private string _text = string.Empty;
    private Font? _font;
    private float _fontSize = 32f;
    private UIAnchor _alignment = UIAnchor.UpperLeft;
    private bool _wrap = true;
    private bool _bestFit;
    private float _minFontSize = 10f;
    private float _maxFontSize = 40f;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private Color? _outlineColor;
    private float _outlineWidth = 2f;
    private Color? _shadowColor;
    private Vector2 _shadowOffset = new(2f, -2f);
    private bool _parseDirty = true;
    /// <summary>
    /// Canvas scale of the last build, 1 before the first. The preferred sizes use it so that they
    /// measure glyphs baked at the same pixel size as the drawn ones.
    /// </summary>
    private float _lastScale = 1f;
    private int _atlasVersion = -1;
    private FontAtlas? _atlas;

    /// <summary>
    /// HasColor tells a character coloured white by a tag from one without a tag; only the latter
    /// is drawn as tinted.
    /// </summary>
    private readonly record struct StyledChar(char C, byte Style, Color Color, bool HasColor);

    /// <summary>
    /// Start is inclusive and End exclusive. The range may end in spaces, but Width leaves them
    /// out.
    /// </summary>
    private readonly record struct TextLine(int Start, int End, float Width);

    public string Text
    {
        get => _text;
        set
        {
            // Null counts as empty text, so the rest of the class never meets a null string.
            value ??= string.Empty;
            if (string.Equals(_text, value, StringComparison.Ordinal))
            {
                return;
            }

            _text = value;
            _parseDirty = true;
            Changed();
        }
    }

    /// <summary>The font; the game's default font when none is set.</summary>
    public Font Font
    {
        // The first read stores the default font in the field, so this caption keeps that font
        // until another is set.
        get => _font ??= Font.Default;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_font == value)
            {
                return;
            }

            _font = value;
            // The atlas belongs to the previous font; clearing it makes the next use look up the
            // right one.
            _atlas = null;
            Changed();
        }
    }

    /// <summary>Size in canvas units: the height of a line before spacing.</summary>
    public float FontSize
    {
        get => _fontSize;
        // Raised to at least 1 before the comparison, so setting 0 on a caption already at size 1
        // changes nothing.
        set => Set(ref _fontSize, Math.Max(1f, value));
    }

    public UIAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    /// <summary>Break lines that are wider than the rectangle; off lets them run over.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    /// <summary>Use the largest whole size between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> that fits the rectangle.</summary>
    public bool BestFit
    {
        get => _bestFit;
        set => Set(ref _bestFit, value);
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set => Set(ref _minFontSize, Math.Max(1f, value));
    }

    public float MaxFontSize
    {
        get => _maxFontSize;
        set => Set(ref _maxFontSize, Math.Max(1f, value));
    }

    /// <summary>Distance between baselines as a multiple of the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>Read the style tags; off draws them as they are.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText == value)
            {
                return;
            }

            _richText = value;
            _parseDirty = true;
            Changed();
        }
    }

    /// <summary>An outline round every glyph, for numbers over the scene; none when unset.</summary>
    public Color? OutlineColor
    {
        get => _outlineColor;
        set => Set(ref _outlineColor, value);
    }

    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => Set(ref _outlineWidth, value);
    }

    /// <summary>A drop shadow under the glyphs; none when unset.</summary>
    public Color? ShadowColor
    {
        get => _shadowColor;
        set => Set(ref _shadowColor, value);
    }

    /// <summary>Shadow offset in canvas units (x right, y up).</summary>
    public Vector2 ShadowOffset
    {
        get => _shadowOffset;
        set => Set(ref _shadowOffset, value);
    }

    /// <summary>The size used at the last build: the font size, or the best fit.</summary>
    public float ResolvedFontSize { get; private set; }

    /// <summary>Lines at the last build.</summary>
    public int LineCount => _lines.Count;

    /// <summary>Bumped whenever the caption's content or settings change, for layouts that size by text.</summary>
    public int ContentVersion { get; private set; }

    /// <summary>The width of the widest line without wrapping, at the font size.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureParsed();
            LayoutLines(_scratchLines, ScaledFontSize, _lastScale, float.PositiveInfinity, wrap: false, out float width);
            _scratchLines.Clear();
            return width;
        }
    }

    /// <summary>The height the text needs at the font size when wrapped at a width.</summary>
    public float GetPreferredHeight(float width)
    {
        EnsureParsed();
        float size = ScaledFontSize;
        LayoutLines(_scratchLines, size, _lastScale, width, _wrap, out _);
        float height = BlockHeight(_scratchLines.Count, size, _lastScale);
        _scratchLines.Clear();
        return height;
    }

    /// <summary>The text without its tags, as it is drawn.</summary>
    public string GetParsedText()
    {
        EnsureParsed();
        var builder = new StringBuilder(_chars.Count);
        for (int i = 0; i < _chars.Count; i++)
        {
            builder.Append(_chars[i].C);
        }

        return builder.ToString();
    }

    /// <summary>The characters of one line at the last build, without tags.</summary>
    public string GetLineText(int line)
    {
        // The line must be from 0 to LineCount - 1; other values make the list throw.
        var l = _lines[line];
        var builder = new StringBuilder(l.End - l.Start);
        for (int i = l.Start; i < l.End; i++)
        {
            builder.Append(_chars[i].C);
        }

        return builder.ToString();
    }

    /// <summary>
    /// Setters pass through here so that assigning an equal value neither bumps ContentVersion nor
    /// causes a rebuild.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Changed();
    }

    /// <summary>The canvas's text scale changed: sizes (and what layouts read of them) are worked out again.</summary>
    internal void TextScaleChanged() => Changed();

    /// <summary>The size the text is set at now: its font size times the canvas's text scale.</summary>
    public float ScaledFontSize => _fontSize * Canvas.TextScaleAbove(Transform);

    private void Changed()
    {
        ContentVersion++;
        SetDirty();
    }

    private FontAtlas Atlas => _atlas ??= FontAtlas.For(Font);

    /// <summary>
    /// Asks for a new mesh when the atlas texture has changed since this caption was last built.
    /// Until an atlas has been looked up there is nothing to compare.
    /// </summary>
    protected override bool NeedsRebuild() => _atlas is not null && _atlas.Texture.Version != _atlasVersion;

    protected override void PopulateMesh(UiMesh mesh, float canvasScale)
    {
        _lastScale = canvasScale;
        EnsureParsed();
        var atlas = Atlas;
        mesh.Texture = atlas.Texture;
        var rect = RectTransform.Rect;
        float textScale = Canvas.TextScaleAbove(Transform);
        float size = _fontSize * textScale;
        if (_bestFit)
        {
            size = FindBestFit(rect, canvasScale, textScale);
        }

        ResolvedFontSize = size;
        LayoutLines(_lines, size, canvasScale, rect.Width, _wrap, out _);
        if (_lines.Count > 0)
        {
            if (_shadowColor is { } shadow)
            {
                AddGlyphs(mesh, rect, size, canvasScale, _shadowOffset, shadow);
            }

            if (_outlineColor is { } outline)
            {
                float w = _outlineWidth;
                float d = w * 0.7071f;
                AddGlyphs(mesh, rect, size, canvasScale, new Vector2(w, 0f), outline);
                AddGlyphs(mesh, rect, size, canvasScale, new Vector2(-w, 0f), outline);
                AddGlyphs(mesh, rect, size, canvasScale, new Vector2(0f, w), outline);
                AddGlyphs(mesh, rect, size, canvasScale, new Vector2(0f, -w), outline);
                AddGlyphs(mesh, rect, size, canvasScale, new Vector2(d, d), outline);
                AddGlyphs(mesh, rect, size, canvasScale, new Vector2(-d, d), outline);
                AddGlyphs(mesh, rect, size, canvasScale, new Vector2(d, -d), outline);
                AddGlyphs(mesh, rect, size, canvasScale, new Vector2(-d, -d), outline);
            }

            AddGlyphs(mesh, rect, size, canvasScale, Vector2.Zero, null);
        }

        // Read after building: baking this caption's own glyphs must not ask for another rebuild.
        _atlasVersion = atlas.Texture.Version;
    }

    private float FindBestFit(Rect rect, float scale, float textScale)
    {
        float max = _maxFontSize * textScale;
        int low = (int)MathF.Ceiling(MathF.Min(_minFontSize, max));
        int high = (int)MathF.Floor(MathF.Max(_minFontSize, max));
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            LayoutLines(_scratchLines, mid, scale, rect.Width, _wrap, out float width);
            bool fits = BlockHeight(_scratchLines.Count, mid, scale) <= rect.Height + 0.01f && width <= rect.Width + 0.01f;
            if (fits)
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }

        _scratchLines.Clear();
        return low;
    }

    /// <summary>The size glyphs are baked at: the size on screen in whole pixels.</summary>
    private static float BakeSize(float size, float scale) => FontAtlas.PixelSizeOf(size * scale);

    /// <summary>
    /// Canvas units per baked pixel. Dividing by the baked size instead of the scale keeps the text
    /// at the requested size even when baking rounds: size 20 baked at 30 pixels gives 0.667.
    /// </summary>
    private float UnitsPerPixel(float size, float scale) => size / BakeSize(size, scale);

    private float BlockHeight(int lines, float size, float scale)
    {
        // Without this, the count of gaps below would be -1.
        if (lines == 0)
        {
            return 0f;
        }

        var metrics = Atlas.VerticalMetrics(BakeSize(size, scale));
        float upp = UnitsPerPixel(size, scale);
        // Spacing applies between baselines only, not after the last line. Three lines with line
        // height 40, spacing 1.5, ascent 30, descent 10 and 0.5 units per pixel give (2 * 40 * 1.5
        // + 40) * 0.5 = 80.
        return ((lines - 1) * metrics.LineHeight * _lineSpacing + metrics.Ascent + metrics.Descent) * upp;
    }

    /// <summary>
    /// How far one character moves the pen. It has to add up the same parts as AddGlyphs, or the
    /// measured widths would no longer match the drawn lines and alignment would drift.
    /// </summary>
    private float Advance(int index, float size, float bake, float upp, int lineStart)
    {
        var atlas = Atlas;
        var sc = _chars[index];
        float advance = atlas.Get(sc.C, bake).Advance * upp;
        if ((sc.Style & BoldStyle) != 0)
        {
            advance += size * BoldOffset;
        }

        // The first character of a line has no neighbour to kern against, so the result depends on
        // where the line starts.
        if (index > lineStart)
        {
            advance += atlas.Kerning(_chars[index - 1].C, sc.C, bake) * upp;
        }

        return advance;
    }

    /// <summary>Width of the characters start..end, leaving out trailing spaces.</summary>
    private float Measure(int start, int end, float size, float bake, float upp)
    {
        // Trailing spaces would push right-aligned and centred text off its visible edge. A line
        // of spaces alone measures 0.
        while (end > start && _chars[end - 1].C == ' ')
        {
            end--;
        }

        float width = 0f;
        for (int i = start; i < end; i++)
        {
            width += Advance(i, size, bake, upp, start);
        }

        return width;
    }

    /// <summary>
    /// Greedy single pass that remembers the last space as a place to break. With characters 10
    /// wide and a limit of 50, "aa bb cc" reaches 60 after the second space, so the first c
    /// overflows: the line becomes 0..5, width 50, and the next starts at 6. The space at the break
    /// belongs to neither line.
    /// </summary>
    private void LayoutLines(List<TextLine> lines, float size, float scale, float maxWidth, bool wrap, out float widest)
    {
        lines.Clear();
        widest = 0f;
        float bake = BakeSize(size, scale);
        float upp = UnitsPerPixel(size, scale);
        int lineStart = 0;
        int lastSpace = -1;
        float x = 0f;
        int count = _chars.Count;
        if (count == 0)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            char c = _chars[i].C;
            if (c == '\n')
            {
                // The line feed itself is in no line. Text ending in one gets a last, empty line
                // from the call after the loop.
                AddLine(lines, lineStart, i, size, bake, upp, ref widest);
                lineStart = i + 1;
                lastSpace = -1;
                x = 0f;
                continue;
            }

            float advance = Advance(i, size, bake, upp, lineStart);
            // Spaces never cause a break and may hang past the edge. Requiring i > lineStart
            // leaves a character wider than the limit on its own line instead of adding empty
            // lines before it.
            if (wrap && c != ' ' && x + advance > maxWidth + 0.01f && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    // Break after the last space; the word moves down whole.
                    AddLine(lines, lineStart, lastSpace, size, bake, upp, ref widest);
                    lineStart = lastSpace + 1;
                    lastSpace = -1;
                    // The part of the word already passed moves to the new line, so the pen
                    // position is measured again from there.
                    x = lineStart < i ? Measure(lineStart, i, size, bake, upp) : 0f;
                }
                else
                {
                    // A word longer than the line breaks where it must.
                    AddLine(lines, lineStart, i, size, bake, upp, ref widest);
                    lineStart = i;
                    x = 0f;
                }

                // The line start has moved, which can remove the kerning counted above.
                advance = Advance(i, size, bake, upp, lineStart);
            }

            if (c == ' ')
            {
                lastSpace = i;
            }

            x += advance;
        }

        AddLine(lines, lineStart, count, size, bake, upp, ref widest);
    }

    private void AddLine(List<TextLine> lines, int start, int end, float size, float bake, float upp, ref float widest)
    {
        float width = Measure(start, end, size, bake, upp);
        widest = MathF.Max(widest, width);
        lines.Add(new TextLine(start, end, width));
    }

    /// <summary>
    /// Adds one copy of the whole caption, shifted by the offset, from the lines of the current
    /// layout.
    /// </summary>
    private void AddGlyphs(UiMesh mesh, Rect rect, float size, float scale, Vector2 offset, Color? layerColor)
    {
        var atlas = Atlas;
        float bake = BakeSize(size, scale);
        float upp = UnitsPerPixel(size, scale);
        var metrics = atlas.VerticalMetrics(bake);
        float lineStep = metrics.LineHeight * _lineSpacing * upp;
        float blockHeight = BlockHeight(_lines.Count, size, scale);
        // Shares out the spare height by the anchor: with a rectangle of 100 and a block of 40,
        // upper starts at the top edge, middle 30 below it and lower 60 below. A block taller than
        // the rectangle makes the spare height negative, so middle text runs over equally at both
        // ends.
        float top = rect.YMax - (rect.Height - blockHeight) * (1f - _alignment.Vertical());
        float horizontal = _alignment.Horizontal();
        float boldOffset = size * BoldOffset;
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            // y points up, so each further line lowers the baseline by one step.
            float baseline = top - metrics.Ascent * upp - l * lineStep + offset.Y;
            float x = rect.X + (rect.Width - line.Width) * horizontal + offset.X;
            for (int i = line.Start; i < line.End; i++)
            {
                var sc = _chars[i];
                if (i > line.Start)
                {
                    x += atlas.Kerning(_chars[i - 1].C, sc.C, bake) * upp;
                }

                var glyph = atlas.Get(sc.C, bake);
                // A glyph without an area adds no quad but still moves the pen below.
                if (glyph.Width > 0f && glyph.Height > 0f)
                {
                    bool tinted = layerColor is null && !sc.HasColor;
                    var color = layerColor ?? (sc.HasColor ? sc.Color : Color.White);
                    bool italic = (sc.Style & ItalicStyle) != 0;
                    AddGlyphQuad(mesh, glyph, x, baseline, upp, italic, color, tinted);
                    if ((sc.Style & BoldStyle) != 0)
                    {
                        AddGlyphQuad(mesh, glyph, x + boldOffset, baseline, upp, italic, color, tinted);
                    }
                }

                x += glyph.Advance * upp + ((sc.Style & BoldStyle) != 0 ? boldOffset : 0f);
            }
        }
    }

    private static void AddGlyphQuad(UiMesh mesh, AtlasGlyph glyph, float x, float baseline, float upp, bool italic, Color color, bool tinted)
    {
        float left = x + glyph.OffsetX * upp;
        // OffsetY is the height of the glyph's top above the baseline, while texture rows run
        // downwards; hence the bottom corners take the larger v.
        float topY = baseline + glyph.OffsetY * upp;
        float right = left + glyph.Width * upp;
        float bottomY = topY - glyph.Height * upp;
        // Leans about the baseline, which stays in place: a top 20 units above moves right by 4.2,
        // a descender 5 units below moves left by 1.05.
        float shearTop = italic ? (topY - baseline) * ItalicShear : 0f;
        float shearBottom = italic ? (bottomY - baseline) * ItalicShear : 0f;
        mesh.AddQuad(
            new Vector2(left + shearBottom, bottomY),
            new Vector2(left + shearTop, topY),
            new Vector2(right + shearTop, topY),
            new Vector2(right + shearBottom, bottomY),
            new Vector2(glyph.UvMin.X, glyph.UvMax.Y),
            glyph.UvMin,
            new Vector2(glyph.UvMax.X, glyph.UvMin.Y),
            glyph.UvMax,
            color,
            tinted);
    }

    private void EnsureParsed()
    {
        if (!_parseDirty)
        {
            return;
        }

        _parseDirty = false;
        _chars.Clear();
        // Colours left open by the previous text must not carry over into this one.
        _colorStack.Clear();
        // Depth counters instead of flags, so that in nested bold tags the inner closer does not
        // end the outer bold.
        int bold = 0;
        int italic = 0;
        var text = _text.AsSpan();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // Dropping carriage returns makes a Windows line ending count as one break.
            if (c == '\r')
            {
                continue;
            }

            if (_richText && c == '<' && TryTag(text[i..], ref bold, ref italic, out int length))
            {
                // The loop adds the last step itself: a three-character tag at 0 moves i to 2, and
                // reading goes on at 3.
                i += length - 1;
                continue;
            }

            byte style = (byte)((bold > 0 ? BoldStyle : 0) | (italic > 0 ? ItalicStyle : 0));
            bool hasColor = _colorStack.Count > 0;
            _chars.Add(new StyledChar(c, style, hasColor ? _colorStack[^1] : Color.White, hasColor));
        }
    }

    /// <summary>Reads one style tag at the start of text; false leaves it as text.</summary>
    private bool TryTag(ReadOnlySpan<char> text, ref int bold, ref int italic, out int length)
    {
        length = 0;
        int close = text.IndexOf('>');
        // Rejects both a missing closing bracket (-1) and an empty pair of brackets (1).
        if (close < 2)
        {
            return false;
        }

        var tag = text[1..close];
        length = close + 1;
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            bold++;
            return true;
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            // A closer without an opener is still consumed and not drawn; the floor at 0 keeps it
            // from cancelling a later opener.
            bold = Math.Max(0, bold - 1);
            return true;
        }

        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            italic++;
            return true;
        }

        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            italic = Math.Max(0, italic - 1);
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (_colorStack.Count > 0)
            {
                _colorStack.RemoveAt(_colorStack.Count - 1);
            }

            return true;
        }

        // Double quotes round the value are accepted. A value that is not valid hex, such as a
        // colour name, fails here and the tag stays visible as text.
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryParseHex(tag[6..].Trim('"'), out var color))
        {
            _colorStack.Add(color);
            return true;
        }

        // Length was set in advance for the successful returns; a refused tag reports 0.
        length = 0;
        return false;
    }

    private static bool TryParseHex(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length == 0 || value[0] != '#')
        {
            return false;
        }

        var digits = value[1..];
        if (digits.Length != 6 && digits.Length != 8)
        {
            return false;
        }

        uint v = 0;
        for (int i = 0; i < digits.Length; i++)
        {
            int d = HexDigit(digits[i]);
            if (d < 0)
            {
                return false;
            }

            // Each digit takes four bits, so eight digits exactly fill the 32 bits.
            v = (v << 4) | (uint)d;
        }

        if (digits.Length == 6)
        {
            // Six digits carry no alpha, so full opacity is appended: #FF8000 becomes FF8000FF,
            // which reads as red 1, green 0.502, blue 0, alpha 1.
            v = (v << 8) | 0xFF;
        }

        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Returns -1 for anything but a hex digit, which makes the caller reject the whole value.
    /// </summary>
    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
