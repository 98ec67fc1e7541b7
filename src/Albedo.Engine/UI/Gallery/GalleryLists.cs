/*
 * Supplies the row and card types of the gallery's two scrolling lists. For each list a static
 * factory builds the object tree, CreateViewsHolder looks up its parts once and keeps them in a
 * holder, and UpdateViewsHolder writes one item's data into them. The lookups go by child index,
 * so the order in which a factory adds children and the indices used by the holder code must
 * change together.
 */
using System.Numerics;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;

namespace Albedo.Engine.UI.Gallery;

/// <summary>A row of the level list: its label and its three stars.</summary>
internal sealed class LevelRowHolder : ListViewsHolder
{
    public Label Title = null!;
    public Image[] Stars = null!;
    public Image Background = null!;
}

/// <summary>The gallery's vertical list: 200 level rows, each with a number and zero to three stars.</summary>
internal sealed class LevelRowList : VirtualScrollList<int, LevelRowHolder>
{
    /// <summary>
    /// Built once, so showing a row assigns an existing string instead of making a new one.
    /// </summary>
    private static readonly string[] Titles = BuildTitles();

    private static string[] BuildTitles()
    {
        var t = new string[200];
        for (int i = 0; i < t.Length; i++)
            t[i] = "Level " + (i + 1);
        return t;
    }

    public static GameObject MakeRow()
    {
        var row = new GameObject("level-row", RectTransform.Factory);
        var bg = GalleryWidgets.Panel("bg", row.Transform, GalleryWidgets.Soft);
        ((RectTransform)bg.Transform).Stretch();
        ((RectTransform)bg.Transform).OffsetMin = new Vector2(8, 4);
        ((RectTransform)bg.Transform).OffsetMax = new Vector2(-8, -4);
        // Child 1, after the background at 0; CreateViewsHolder depends on these positions.
        var title = GalleryWidgets.MakeLabel("title", row.Transform, "", 28, GalleryWidgets.Ink);
        var tr = (RectTransform)title.Transform;
        tr.AnchorMin = new Vector2(0, 0);
        // The title ends at 60 percent of the row's width, leaving the right side to the stars.
        tr.AnchorMax = new Vector2(0.6f, 1);
        tr.OffsetMin = new Vector2(28, 0);
        tr.OffsetMax = Vector2.Zero;
        for (int s = 0; s < 3; s++)
        {
            var star = GalleryWidgets.Icon("star" + s, row.Transform, 0, GalleryWidgets.Accent);
            var sr = (RectTransform)star.Transform;
            sr.AnchorMin = sr.AnchorMax = new Vector2(1, 0.5f);
            sr.SizeDelta = new Vector2(34, 34);
            // Measured from the row's right edge: stars 0, 1 and 2 sit at -120, -80 and -40, so
            // they fill from left to right.
            sr.AnchoredPosition = new Vector2(-40 - (2 - s) * 40, 0);
        }
        return row;
    }

    protected override LevelRowHolder CreateViewsHolder(int itemIndex)
    {
        var row = CreateRow();
        var h = Bind(new LevelRowHolder(), row);
        h.Background = row.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        h.Title = row.Transform.GetChild(1).GameObject.GetComponent<Label>()!;
        h.Stars = new Image[3];
        // The stars are children 2 to 4, behind the background and the title.
        for (int s = 0; s < 3; s++)
            h.Stars[s] = row.Transform.GetChild(2 + s).GameObject.GetComponent<Image>()!;
        return h;
    }

    protected override void UpdateViewsHolder(LevelRowHolder holder)
    {
        // The holder's index selects the item, and the item's value, not the index, decides the
        // text and stars.
        int level = Items[holder.ItemIndex];
        holder.Title.Text = Titles[level % Titles.Length];
        // The star count cycles through 0 to 3: item 0 shows "Level 1" with none, item 7 shows
        // "Level 8" with three.
        int stars = level % 4;
        // Sets all three colours each time, lit or faint, so nothing from an earlier item stays on
        // the holder.
        for (int s = 0; s < 3; s++)
            holder.Stars[s].Color = s < stars ? GalleryWidgets.Accent : GalleryWidgets.Accent.WithAlpha(0.18f);
    }
}

/// <summary>A card of the horizontal list.</summary>
internal sealed class CardHolder : ListViewsHolder
{
    public Label Number = null!;
    public Image Face = null!;
}

/// <summary>The gallery's horizontal list of coloured cards.</summary>
internal sealed class CardList : VirtualScrollList<int, CardHolder>
{
    private static readonly string[] Numbers = Enumerable.Range(1, 30).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static readonly Core.Color[] Faces =
    [
        new(0.95f, 0.55f, 0.25f), new(0.30f, 0.70f, 0.55f), new(0.45f, 0.45f, 0.90f), new(0.90f, 0.40f, 0.55f),
    ];

    public static GameObject MakeCard()
    {
        var card = new GameObject("card", RectTransform.Factory);
        // The first face colour is just a starting value; UpdateViewsHolder replaces it.
        var face = GalleryWidgets.Panel("face", card.Transform, Faces[0]);
        var fr = (RectTransform)face.Transform;
        fr.Stretch();
        fr.OffsetMin = new Vector2(6, 6);
        fr.OffsetMax = new Vector2(-6, -6);
        var number = GalleryWidgets.MakeLabel("n", card.Transform, "", 40, GalleryWidgets.Paper, HorizontalAlignment.Center);
        ((RectTransform)number.Transform).Stretch();
        return card;
    }

    protected override CardHolder CreateViewsHolder(int itemIndex)
    {
        var card = CreateRow();
        var h = Bind(new CardHolder(), card);
        h.Face = card.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        h.Number = card.Transform.GetChild(1).GameObject.GetComponent<Label>()!;
        return h;
    }

    protected override void UpdateViewsHolder(CardHolder holder)
    {
        int i = Items[holder.ItemIndex];
        // The remainders keep both lookups in range for any non-negative item. Item 5 shows "6" on
        // the second colour, since 5 % 4 = 1.
        holder.Number.Text = Numbers[i % Numbers.Length];
        holder.Face.Color = Faces[i % Faces.Length];
    }
}
