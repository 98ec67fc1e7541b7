using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Text;

namespace Albedo.Engine.UI;

/// <summary>
/// A rich-text label filling its rectangle. Text is laid out and rasterised by the world's text engine at the
/// canvas's pixel scale (so it stays sharp), and only again when the text, a setting or the rectangle's size
/// changes: a label whose text does not change costs nothing per frame. <see cref="Graphic.Color"/> tints the
/// whole label (fades and colour tweens never re-rasterise); colour tags inside the text stay as written.
/// </summary>
public sealed class Label : Graphic
{
    private static bool _warnedNoEngine;

    private string _text = string.Empty;
    private float _fontSize = 36f;
    private bool _bold;
    private bool _italic;
    private HorizontalAlignment _hAlign = HorizontalAlignment.Left;
    private VerticalAlignment _vAlign = VerticalAlignment.Top;
    private bool _wrap = true;
    private TextOverflow _overflow = TextOverflow.Overflow;
    private float _characterSpacing;
    private float _lineSpacing;
    private bool _autoSize;
    private float _minSize = 18f;
    private float _maxSize = 72f;
    private bool _richText = true;

    private TextLayout? _layout;
    private TextBitmap? _bitmap;
    private bool _dirty = true;
    private Vector2 _laidOutSize;
    private float _laidOutScale;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set => SetField(ref _text, value ?? string.Empty);
    }

    public float FontSize
    {
        get => _fontSize;
        set => SetField(ref _fontSize, value);
    }

    public bool Bold
    {
        get => _bold;
        set => SetField(ref _bold, value);
    }

    public bool Italic
    {
        get => _italic;
        set => SetField(ref _italic, value);
    }

    public HorizontalAlignment HorizontalAlignment
    {
        get => _hAlign;
        set => SetField(ref _hAlign, value);
    }

    public VerticalAlignment VerticalAlignment
    {
        get => _vAlign;
        set => SetField(ref _vAlign, value);
    }

    public bool Wrap
    {
        get => _wrap;
        set => SetField(ref _wrap, value);
    }

    public TextOverflow Overflow
    {
        get => _overflow;
        set => SetField(ref _overflow, value);
    }

    /// <summary>In hundredths of the font size.</summary>
    public float CharacterSpacing
    {
        get => _characterSpacing;
        set => SetField(ref _characterSpacing, value);
    }

    /// <summary>In hundredths of the font size.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetField(ref _lineSpacing, value);
    }

    public bool AutoSize
    {
        get => _autoSize;
        set => SetField(ref _autoSize, value);
    }

    public float MinSize
    {
        get => _minSize;
        set => SetField(ref _minSize, value);
    }

    public float MaxSize
    {
        get => _maxSize;
        set => SetField(ref _maxSize, value);
    }

    public bool RichText
    {
        get => _richText;
        set => SetField(ref _richText, value);
    }

    /// <summary>The current layout (in canvas pixels), laid out now if needed; null without a text engine.</summary>
    public TextLayout? Layout
    {
        get
        {
            Refresh();
            return _layout;
        }
    }

    /// <summary>The size auto-size picked, in reference units.</summary>
    public float ResolvedFontSize => Layout is { } l && _laidOutScale > 0 ? l.FontSize / _laidOutScale : _fontSize;

    /// <summary>Width and height the text takes, in reference units.</summary>
    public Vector2 PreferredSize => Layout is { } l && _laidOutScale > 0 ? new Vector2(l.ContentWidth, l.ContentHeight) / _laidOutScale : Vector2.Zero;

    /// <summary>Forces a new layout on the next draw (after fonts or the language changed).</summary>
    public void SetDirty() => _dirty = true;

    private void SetField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _dirty = true;
    }

    private float PixelScale
    {
        get
        {
            float s = Transform.LossyScale.X;
            // Round so that a scale tween settles on a few cached sizes instead of one per frame.
            return s <= 0f ? 1f : MathF.Max(0.05f, MathF.Round(s * 20f) / 20f);
        }
    }

    private void Refresh()
    {
        var engine = GameObject?.World.UI.TextEngine;
        if (engine is null)
        {
            if (!_warnedNoEngine)
            {
                _warnedNoEngine = true;
                Log.Warning("Label.Refresh", "No text engine is set; labels are not drawn.");
            }
            return;
        }
        var size = RectTransform.Size;
        float scale = PixelScale;
        if (!_dirty && size == _laidOutSize && scale == _laidOutScale && _layout is not null)
            return;
        _dirty = false;
        _laidOutSize = size;
        _laidOutScale = scale;
        var settings = new TextSettings
        {
            FontSize = _fontSize * scale,
            Bold = _bold,
            Italic = _italic,
            Color = Color.White,
            HorizontalAlignment = _hAlign,
            VerticalAlignment = _vAlign,
            Wrap = _wrap,
            Overflow = _overflow,
            CharacterSpacing = _characterSpacing,
            LineSpacing = _lineSpacing,
            AutoSize = _autoSize,
            MinSize = _minSize * scale,
            MaxSize = _maxSize * scale,
            Width = size.X * scale,
            Height = size.Y * scale,
            RichText = _richText,
        };
        _layout = engine.Layout(_text, settings);
        _bitmap = null;
    }

    internal override void Emit(UIDrawList list, float alpha, in Rect clip, bool clipped)
    {
        Refresh();
        var layout = _layout;
        var engine = GameObject.World.UI.TextEngine;
        if (layout is null || engine is null || layout.PlainText.Length == 0)
            return;
        var tint = Color.WithAlpha(Color.A * alpha);
        if (tint.A <= 0f)
            return;
        _bitmap ??= engine.Rasterize(layout);
        var rt = RectTransform;
        var m = rt.LocalToWorldMatrix;
        var r = rt.Rect;
        float inv = 1f / _laidOutScale;
        if (_bitmap.Width > 0 && _bitmap.Height > 0)
        {
            // Box space is top-left with Y down, in pixels; the rectangle is bottom-left with Y up, in units.
            float x0 = r.XMin + _bitmap.OriginX * inv;
            float yTop = r.YMax - _bitmap.OriginY * inv;
            var quad = new Rect(x0, yTop - _bitmap.Height * inv, _bitmap.Width * inv, _bitmap.Height * inv);
            list.AddText(m, quad, tint, _bitmap, clip, clipped);
        }
        foreach (var s in layout.Sprites)
        {
            var sprite = SpriteLibrary.GetFrame(s.SheetName, s.Index);
            if (sprite is null || sprite.IsPlaceholder)
                continue;
            var quad = new Rect(r.XMin + s.Rect.X * inv, r.YMax - s.Rect.Bottom * inv, s.Rect.Width * inv, s.Rect.Height * inv);
            var reg = sprite.Region;
            var uv = new Rect(reg.X / sprite.TextureSize.X, reg.Y / sprite.TextureSize.Y, reg.Width / sprite.TextureSize.X, reg.Height / sprite.TextureSize.Y);
            list.AddQuad(m, quad, uv, tint * s.Tint, sprite.Texture, clip, clipped);
        }
    }
}
