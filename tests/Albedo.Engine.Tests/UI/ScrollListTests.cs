/*
 * Checks a virtual scroll list that keeps rows only for the part of its items around the viewport
 * and reuses them while scrolling. Build makes a masked 400x600 viewport with rows of 100 units
 * and fills the list with the numbers from 0 up, so a row is right when the number it shows equals
 * its item index. After a change to Items the tests call Refresh and step a frame before they read
 * rows. ScrollOffset counts units from the start: it grows as the pointer drags a vertical list
 * upwards and goes negative when the list is pulled past its start.
 */
using System.Numerics;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;

namespace Albedo.Engine.Tests.UI;

public class ScrollListTests
{
    private sealed class RowHolder : ListViewsHolder
    {
        public int Fills;
        /// <summary>
        /// Starts outside the numbers Build fills in, so a row that was never filled cannot pass
        /// for item 0.
        /// </summary>
        public int Shown = -1;
    }

    private sealed class NumberList : VirtualScrollList<int, RowHolder>
    {
        public int PositionNotifications;
        public float LastPosition;

        /// <summary>
        /// Runs when the list needs one more row, not once per item; a reused row only goes through
        /// UpdateViewsHolder.
        /// </summary>
        protected override RowHolder CreateViewsHolder(int itemIndex) => Bind(new RowHolder(), CreateRow());

        /// <summary>
        /// The holder may have shown another item before, so the number is read again by its
        /// current index.
        /// </summary>
        protected override void UpdateViewsHolder(RowHolder holder)
        {
            holder.Fills++;
            holder.Shown = Items[holder.ItemIndex];
        }

        protected override void OnScrollPositionChanged(float normalizedPosition)
        {
            PositionNotifications++;
            LastPosition = normalizedPosition;
        }
    }

    private static (UIFixture Ui, NumberList List, RectTransform View) Build(int count, ListOrientation orientation = ListOrientation.Vertical)
    {
        var ui = new UIFixture();
        var view = ui.Image("viewport", size: new Vector2(400, 600)).RectTransform;
        view.GameObject.AddComponent<RectMask>();
        var content = ui.Rect("content", view);
        var list = view.GameObject.AddComponent<NumberList>();
        list.Init(new ListSettings
        {
            Content = content,
            Orientation = orientation,
            ItemSize = 100,
            Spacing = 0,
            ItemTemplate = () =>
            {
                var row = new GameObject("row", RectTransform.Factory);
                row.AddComponent<Image>();
                return row;
            },
        });
        list.Items.Reset(Enumerable.Range(0, count));
        list.Refresh();
        ui.Step();
        return (ui, list, view);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(200)]
    [InlineData(10_000)]
    public void OnlyVisibleRowsExistWhateverTheCount(int count)
    {
        var (ui, list, _) = Build(count);
        // 600 units of viewport, 100 per row, one extra row after the end.
        Assert.Equal(Math.Min(count, 7), list.VisibleItemsCount);
        list.ScrollTo(count / 2);
        ui.Step();
        Assert.True(list.CreatedHoldersCount <= 9, $"{list.CreatedHoldersCount} rows created");
        // The argument counts the rows that exist, so 0 is the first of them and not item 0.
        Assert.Equal(list.GetItemViewsHolder(0).ItemIndex, list.GetItemViewsHolder(0).Shown);
    }

    /// <summary>
    /// The scroll is index * 100 - offset * 600 + pivot * 100, held between 0 and 200 * 100 - 600 =
    /// 19400. For item 50 with offset 1 and pivot 1 that is 5000 - 600 + 100 = 4500.
    /// </summary>
    [Theory]
    [InlineData(50, 0f, 0f, 5000f)]    // item's top edge at the viewport's top
    [InlineData(50, 0.5f, 0f, 4700f)]  // item's top edge at the middle
    [InlineData(50, 1f, 1f, 4500f)]    // item's bottom edge at the bottom
    [InlineData(0, 0.5f, 0f, 0f)]      // clamped at the start
    [InlineData(199, 0f, 0f, 19400f)]  // clamped at the end
    public void ScrollToPutsTheItemWhereAsked(int index, float offset, float pivot, float expectedScroll)
    {
        var (ui, list, _) = Build(200);
        list.ScrollTo(index, offset, pivot);
        ui.Step();
        Assert.Equal(expectedScroll, list.ScrollOffset, 2);
        Assert.NotNull(list.GetItemViewsHolderIfVisible(index));
    }

    [Fact]
    public void SmoothScrollArrivesAfterItsDuration()
    {
        var (ui, list, _) = Build(200);
        bool done = false;
        // Half a second is 30 frames at 1/60 s, so 10 frames leave the scroll on its way and 40
        // are past its end.
        list.SmoothScrollTo(100, 0.5f, 0f, 0f, () => done = true);
        ui.Step(10);
        Assert.InRange(list.ScrollOffset, 1f, 9999f);
        ui.Step(30);
        Assert.True(done);
        Assert.Equal(10000f, list.ScrollOffset, 2);
    }

    [Fact]
    public void DraggingScrollsWithInertiaAndSpringsBackAtTheEnds()
    {
        var (ui, list, view) = Build(200);
        var centre = view.WorldRect.Center;
        ui.Pointer.Press(centre).DragTo(centre + new Vector2(0, 300), steps: 6).Release();
        ui.Play();
        float afterRelease = list.ScrollOffset;
        Assert.True(afterRelease > 250f, $"{afterRelease}");
        // Play has emptied the pointer queue, so any further movement is inertia.
        ui.Step(30);
        Assert.True(list.ScrollOffset > afterRelease, "the list should coast on after the release");
        Assert.True(list.PositionNotifications > 0);
        Assert.InRange(list.LastPosition, 0.01f, 1f);

        // Pulling down past the top springs back to 0.
        list.ScrollTo(0);
        ui.Pointer.Press(centre).DragTo(centre - new Vector2(0, 200), steps: 6).Release();
        ui.Play();
        Assert.True(list.ScrollOffset < 0f);
        ui.Step(120);
        Assert.Equal(0f, list.ScrollOffset, 1);
    }

    [Fact]
    public void HorizontalListsScrollAlongX()
    {
        var (ui, list, view) = Build(50, ListOrientation.Horizontal);
        Assert.Equal(5, list.VisibleItemsCount); // 400 units wide: 4 rows plus one
        list.ScrollTo(10);
        ui.Step();
        var row = list.GetItemViewsHolderIfVisible(10)!;
        // ScrollTo without an offset puts the item's leading edge at the viewport's, here the left
        // one.
        Assert.Equal(view.WorldRect.XMin, row.RectTransform.WorldRect.XMin, 2);
    }

    [Fact]
    public void ItemStoreChangesRefillTheRows()
    {
        var (ui, list, _) = Build(20);
        list.Items.Insert(0, -1);
        list.Refresh();
        ui.Step();
        Assert.Equal(-1, list.GetItemViewsHolder(0).Shown);
        // 21 items less 15 leaves 6, which fill the 600 units exactly, so there is no seventh row
        // to show.
        list.Items.Remove(0, 15);
        list.Refresh();
        ui.Step();
        Assert.Equal(6, list.Items.Count);
        Assert.Equal(6, list.VisibleItemsCount);
    }

    [Fact]
    public void IdleAndScrollingFramesAllocateNothing()
    {
        var (ui, list, view) = Build(200);
        var centre = view.WorldRect.Center;
        // The first round warms up and only the second is checked.
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                ui.Step();
                ui.World.UI.BuildDrawList();
            }
            // Arguments are evaluated left to right, so the difference is compared before the
            // message is built and the string does not count against the frames.
            if (round == 1)
                Assert.True(GC.GetAllocatedBytesForCurrentThread() - before == 0, $"idle frames allocated {GC.GetAllocatedBytesForCurrentThread() - before} bytes");
        }
        // One drag to warm up (rows for every partial position get created once), then a counted one.
        ui.Pointer.Press(centre).DragTo(centre + new Vector2(0, 1500), steps: 100).Release().Wait(60);
        ui.Play();
        Assert.Equal(9, list.CreatedHoldersCount); // six rows on screen, one partly, one extra at each end
        // Queue the long drag first (the script itself allocates), then count only the frames that play it.
        ui.Pointer.Press(centre).DragTo(centre + new Vector2(0, 2000), steps: 200).Release().Wait(60);
        ui.Step(20);
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            ui.Step();
            ui.World.UI.BuildDrawList();
        }
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - start == 0, $"scrolling frames allocated {GC.GetAllocatedBytesForCurrentThread() - start} bytes");
        // Shows that the list did scroll; one standing still could pass the allocation check too.
        Assert.True(list.ScrollOffset > 1000f);
    }
}
