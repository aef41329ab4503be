/*
 * Pins down the layout arithmetic of UiRect and the mapping between window and canvas, on a canvas
 * of 1080 by 1920 units with its origin at the bottom left. Each test builds a UiFixture, adds
 * rectangles under its canvas and compares computed rectangles, world positions or hit tests with
 * values worked out by hand. The theories take their numbers from RectCases and Windows; the other
 * tests cover nesting, scaling, rotation and movement by world position.
 */
using System.Numerics;

namespace TiltRoom.Platform.Tests;

public sealed class UiLayoutTests
{
    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot point sits at the matching point of
    /// the span plus the anchored position. In the last row the anchors span 540 by 960 from (270,
    /// 480), so the size is 560 by 1000; pivot (1, 1) lies at (810, 1440), which puts the corner at
    /// (250, 440).
    /// </summary>
    public static TheoryData<float[], float[]> RectCases => new()
    {
        // anchorMin xy, anchorMax xy, pivot xy, anchored xy, sizeDelta xy  ->  x, y, w, h
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 100], [490, 910, 100, 100] },
        { [0, 1, 0, 1, 0, 1, 20, -30, 200, 100], [20, 1790, 200, 100] },
        { [1, 0, 1, 0, 1, 0, -10, 10, 50, 60], [1020, 10, 50, 60] },
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -40], [20, 20, 1040, 1880] },
        { [0, 1, 1, 1, 0.5f, 1, 0, -10, -100, 150], [50, 1760, 980, 150] },
        { [0.25f, 0.25f, 0.75f, 0.75f, 0, 0, 10, 10, 0, 0], [280, 490, 540, 960] },
        { [0.25f, 0.25f, 0.75f, 0.75f, 1, 1, 0, 0, 20, 40], [250, 440, 560, 1000] },
    };

    [Theory]
    [MemberData(nameof(RectCases))]
    public void Rect_follows_anchors_pivot_position_and_size(float[] a, float[] expected)
    {
        var ui = new UiFixture();
        var rect = ui.Canvas.CreateChild("e").AddComponent(new UiRect
        {
            AnchorMin = new(a[0], a[1]),
            AnchorMax = new(a[2], a[3]),
            Pivot = new(a[4], a[5]),
            AnchoredPosition = new(a[6], a[7]),
            SizeDelta = new(a[8], a[9]),
        });
        Assert.Equal(new UiRectF(expected[0], expected[1], expected[2], expected[3]), rect.GetCanvasRect());
        // The pivot is a fraction of the rectangle, and its canvas position is what WorldPosition
        // reports, with z at 0.
        var pivot = rect.GetCanvasRect().Min + rect.Pivot * rect.GetCanvasRect().Size;
        Assert.Equal(new Vector3(pivot, 0f), rect.WorldPosition);
    }

    [Fact]
    public void Children_lay_out_in_their_parents_rect_and_plain_objects_are_transparent()
    {
        var ui = new UiFixture();
        var panel = UiFixture.Element(ui.Canvas, "panel", 100, 200, 400, 300);
        var group = panel.CreateChild("group"); // no UiRect: its children use the panel's rectangle
        var child = group.CreateChild("child").AddComponent(new UiRect { AnchorMin = new(1, 1), AnchorMax = new(1, 1), Pivot = new(1, 1), SizeDelta = new(50, 50) });
        // The panel's top right corner is (500, 500), and the child hangs 50 units inside it.
        // Moving the panel to the origin puts that corner at (400, 300), hence (350, 250) below.
        Assert.Equal(new UiRectF(450, 450, 50, 50), child.GetCanvasRect());

        panel.GetComponent<UiRect>()!.AnchoredPosition = new(0, 0);
        Assert.Equal(new UiRectF(350, 250, 50, 50), child.GetCanvasRect());
    }

    [Fact]
    public void World_position_set_moves_the_anchored_position_even_under_a_scaled_parent()
    {
        var ui = new UiFixture();
        var panel = UiFixture.Element(ui.Canvas, "panel", 100, 100, 400, 400);
        panel.Transform.LocalScale = new Vector3(2, 2, 1); // about the panel's pivot, its bottom-left corner
        var coin = panel.CreateChild("coin").AddComponent(new UiRect { Anchor = Vector2.Zero, AnchoredPosition = new(50, 50), SizeDelta = new(20, 20) });
        // The scale of 2 applies to offset and size: 100 + 2 × 50 = 200, and a 20-unit coin covers
        // 40, centred on its pivot.
        Assert.Equal(new Vector3(200, 200, 0), coin.WorldPosition);
        Assert.Equal(new UiRectF(180, 180, 40, 40), coin.GetCanvasRect());

        coin.WorldPosition = new Vector3(300, 500, 7);
        // Setting the position undoes the parent's offset and scale: (300 - 100) / 2 = 100 and
        // (500 - 100) / 2 = 200. The z of 7 is discarded.
        Assert.Equal(new Vector2(100, 200), coin.AnchoredPosition);
        Assert.Equal(new Vector3(300, 500, 0), coin.WorldPosition);
    }

    [Fact]
    public void A_coin_lerped_by_world_position_arrives_within_three_units()
    {
        var ui = new UiFixture();
        var layer = ui.Canvas.CreateChild("layer").AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        var goal = UiFixture.Element(ui.Canvas, "goal", 60, 1800, 80, 80).GetComponent<UiRect>()!;
        var coin = UiFixture.Element(layer.SceneObject, "coin", 0, 0, 40, 40).GetComponent<UiRect>()!;
        coin.WorldPosition = new Vector3(540, 900, 0);
        var frames = 0;
        // The remaining distance shrinks by a fraction per frame and never quite reaches zero,
        // hence the tolerance of 3. The limit of 300 ends the loop if the coin stalls, and the
        // range check then fails.
        while (!(coin.WorldPosition.Y >= goal.WorldPosition.Y - 3 && coin.WorldPosition.X <= goal.WorldPosition.X + 3) && frames++ < 300)
        {
            coin.WorldPosition = Vector3.Lerp(coin.WorldPosition, goal.WorldPosition, Math.Clamp(ui.Host.FrameDelta * 5f, 0f, 1f));
            ui.Host.Step();
        }
        Assert.InRange(frames, 10, 120);
    }

    [Fact]
    public void Rotated_parent_turns_its_children_about_its_pivot()
    {
        var ui = new UiFixture();
        var wheel = ui.Canvas.CreateChild("wheel").AddComponent(new UiRect { AnchoredPosition = Vector2.Zero, SizeDelta = new(400, 400) });
        wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var slot = wheel.SceneObject.CreateChild("slot").AddComponent(new UiRect { AnchoredPosition = new(150, 0), SizeDelta = new(60, 60) });
        var p = slot.WorldPosition;
        // The slot lies 150 to the right of the wheel's pivot at (540, 960); a quarter turn
        // counter-clockwise carries it to 150 above.
        Assert.Equal(540f, p.X, 2);
        Assert.Equal(960f + 150f, p.Y, 2);

        var items = new List<UiDrawItem>();
        slot.SceneObject.AddComponent<UiImage>();
        ui.Ui.FillDrawList(items);
        // The slot has the sole image, so the list has one item, and its 90 degrees come entirely
        // from the parent.
        Assert.Equal(90f, Assert.Single(items).Rotation, 2);
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the space left over is split
    /// evenly. For 1920 by 1080 it is 0.5625, so the canvas is 607.5 pixels wide and each bar (1920
    /// - 607.5) / 2 = 656.25.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Windows => new()
    {
        { 540, 960, 0.5f, 0f, 0f },          // same shape
        { 1920, 1080, 0.5625f, 656.25f, 0f }, // wide: bars left and right
        { 540, 1200, 0.5f, 0f, 120f },        // tall: bars above and below
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Canvas_fits_the_window_letterboxed_and_centred(int w, int h, float scale, float offsetX, float offsetY)
    {
        var ui = new UiFixture(w, h);
        Assert.Equal(scale, ui.Ui.Scale, 4);
        Assert.Equal(new Vector2(offsetX, offsetY), ui.Ui.Offset);
        Assert.Equal(new Vector2(540, 960), ui.Ui.ScreenToCanvas(new Vector2(w / 2f, h / 2f)));
        Assert.Equal(new Vector2(w - offsetX, h - offsetY), ui.Ui.CanvasToScreen(new Vector2(1080, 1920)));

        // A full-canvas image takes presses on the canvas and none in the bars.
        var bg = ui.Canvas.CreateChild("bg").AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        bg.SceneObject.AddComponent<UiImage>();
        // One pixel inside the canvas corner hits the image, while half the offset falls inside a
        // bar. The window of the same shape has no bars, so it skips the second check.
        Assert.Equal(bg.SceneObject, ui.Ui.HitTest(new Vector2(offsetX + 1, offsetY + 1)));
        if (offsetX > 0 || offsetY > 0)
        {
            Assert.Null(ui.Ui.HitTest(new Vector2(offsetX / 2, offsetY / 2)));
        }
    }
}
