using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>
/// Arranges the object's active children with a UiRect into a grid in child order: a fixed number of
/// columns, rows downwards from the top-left corner. Each child is anchored to the top-left corner and
/// sized to the cell; its pivot is kept. Applied every frame and whenever a child's rectangle is read.
/// </summary>
public sealed class UiGridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(200f, 200f);

    public Vector2 Spacing { get; set; }

    /// <summary>Cells per row (at least 1).</summary>
    public int Columns { get; set; } = 3;

    public UiPadding Padding { get; set; }

    /// <summary>Cells laid out at the last pass.</summary>
    public int CellCount { get; private set; }

    public int Rows => (CellCount + ColumnCount - 1) / ColumnCount;

    /// <summary>Height the laid-out cells need, padding included.</summary>
    public float PreferredHeight => Padding.Top + Padding.Bottom + (Rows == 0 ? 0f : Rows * CellSize.Y + (Rows - 1) * Spacing.Y);

    public float PreferredWidth
    {
        get
        {
            var cols = Math.Min(CellCount, ColumnCount);
            return Padding.Left + Padding.Right + (cols == 0 ? 0f : cols * CellSize.X + (cols - 1) * Spacing.X);
        }
    }

    private int ColumnCount => Math.Max(1, Columns);

    /// <summary>Places the children now.</summary>
    public void Apply()
    {
        if (!Enabled)
        {
            return;
        }
        var cols = ColumnCount;
        var cell = CellSize;
        var step = cell + Spacing;
        var topLeft = new Vector2(0f, 1f);
        var index = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }
            var rect = child.GetComponent<UiRect>();
            if (rect is null)
            {
                continue;
            }
            var col = index % cols;
            var row = index / cols;
            index++;
            rect.AnchorMin = topLeft;
            rect.AnchorMax = topLeft;
            rect.SizeDelta = cell;
            var pivot = rect.Pivot;
            rect.AnchoredPosition = new Vector2(
                Padding.Left + col * step.X + pivot.X * cell.X,
                -(Padding.Top + row * step.Y) - (1f - pivot.Y) * cell.Y);
        }
        CellCount = index;
    }

    internal override void Attach() => UiSystem.Of(Engine).AddGrid(this);

    internal override void Detach() => Engine.GetModule<UiSystem>()?.RemoveGrid(this);
}
