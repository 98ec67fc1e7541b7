/*
 * Positions five panels of the gallery canvas in reference units, choosing one of two arrangements
 * by comparing the width and height of the reference size. LateUpdate compares the screen version
 * and canvas scale with those stored by the last pass and calls Relayout when either differs.
 * Relayout places the panels and hands the inside of the text panel to LayoutTexts. The panel
 * fields must be assigned before either method runs.
 */
using Albedo.Engine.Scenes;

namespace Albedo.Engine.UI.Gallery;

/// <summary>Places the gallery's panels: stacked on portrait screens, in two columns on landscape ones.</summary>
internal sealed class GalleryLayout : Component
{
    private const float Margin = 20f;
    private const float PanelWidth = 680f;
    private int _laidOut = -1;
    private float _lastScale;

    public RectTransform Title = null!;
    public RectTransform Widgets = null!;
    public RectTransform Texts = null!;
    public RectTransform LevelList = null!;
    public RectTransform CardList = null!;

    protected internal override void LateUpdate()
    {
        var canvas = GetComponent<Canvas>()!;
        if (_laidOut != GameObject.World.Screen.Version || _lastScale != canvas.ScaleFactor)
            Relayout();
    }

    public void Relayout()
    {
        var canvas = GetComponent<Canvas>()!;
        _laidOut = GameObject.World.Screen.Version;
        _lastScale = canvas.ScaleFactor;
        var size = canvas.ReferenceSize;
        bool landscape = size.X > size.Y;
        float titleH = 64f;
        if (!landscape)
        {
            // Centres the single column: a width of 720 gives x = 20.
            float x = (size.X - PanelWidth) * 0.5f;
            float y = Margin;
            // Landscape may have left these two panels scaled down, so the scale is reset when the
            // screen turns back.
            Widgets.LocalScale = System.Numerics.Vector3.One;
            Texts.LocalScale = System.Numerics.Vector3.One;
            Title.Place(x, y, PanelWidth, titleH);
            y += titleH + 8;
            Widgets.Place(x, y, PanelWidth, 380);
            y += 380 + Margin * 0.5f;
            float textsH = 390;
            Texts.Place(x, y, PanelWidth, textsH);
            LayoutTexts(PanelWidth, textsH);
            y += textsH + Margin * 0.5f;
            float cardsH = 140;
            // The list takes the height left over. With y at 882 and a screen 1400 high it gets
            // 1400 - 882 - 140 - 30 = 348; the 30 is the gap of 10 above the cards plus the bottom
            // margin of 20.
            float listH = MathF.Max(160f, size.Y - y - cardsH - Margin * 1.5f);
            LevelList.Place(x, y, PanelWidth, listH);
            y += listH + Margin * 0.5f;
            CardList.Place(x, y, PanelWidth, cardsH);
        }
        else
        {
            float colW = MathF.Min(PanelWidth, (size.X - Margin * 3) * 0.5f);
            // Centres both columns and the gap between them. A width of 1280 gives columns of 610
            // at 20 and 650; a width of 1600 caps them at 680, at 110 and 810.
            float x0 = (size.X - colW * 2 - Margin) * 0.5f, x1 = x0 + colW + Margin;
            float y = Margin * 0.5f;
            Title.Place(x0, y, colW * 2 + Margin, titleH * 0.8f);
            y += titleH * 0.8f;
            float avail = size.Y - y - Margin * 0.5f;
            // The left panels keep their portrait design width and are scaled down to the column.
            float k = colW / PanelWidth;
            float widgetsH = 380f;
            Widgets.Place(x0, y, PanelWidth, widgetsH);
            Widgets.LocalScale = new System.Numerics.Vector3(k, k, 1f);
            // Divided by k because the panel is scaled afterwards: on screen it then fills exactly
            // what the widgets leave of the column.
            float textsH = (avail - widgetsH * k - Margin * 0.5f) / k;
            Texts.Place(x0, y + widgetsH * k + Margin * 0.5f, PanelWidth, textsH);
            Texts.LocalScale = new System.Numerics.Vector3(k, k, 1f);
            LayoutTexts(PanelWidth, textsH);
            float cardsH = 140f;
            LevelList.Place(x1, y, colW, avail - cardsH - Margin * 0.5f);
            CardList.Place(x1, y + avail - cardsH, colW, cardsH);
        }
    }

    /// <summary>Two labels per language (name and sample) in two columns, the icon line last.</summary>
    private void LayoutTexts(float width, float height)
    {
        // Relies on the child order made by BuildTexts: name, sample, name, sample, then the icon
        // line. Its 17 children give 8 pairs and 4 + 1 = 5 rows.
        int pairs = (Texts.ChildCount - 1) / 2;
        int rows = (pairs + 1) / 2 + 1;
        float rowH = (height - 24) / rows;
        float colW = (width - 48) * 0.5f;
        for (int i = 0; i < pairs; i++)
        {
            int col = i % 2, row = i / 2;
            float x = 24 + col * colW, y = 12 + row * rowH;
            var lang = (RectTransform)Texts.GetChild(i * 2);
            var text = (RectTransform)Texts.GetChild(i * 2 + 1);
            lang.Place(x, y, colW - 8, rowH * 0.36f);
            text.Place(x, y + rowH * 0.34f, colW - 8, rowH * 0.62f);
        }
        ((RectTransform)Texts.GetChild(Texts.ChildCount - 1)).Place(24, 12 + (rows - 1) * rowH, width - 48, rowH);
    }
}
