/*
 * Keeps the lists of canvases and grids that the rest of the system walks. Hit-testing and drawing
 * both call SortCanvases first, the former reading the list from its end and the latter from its
 * start.
 */
namespace TiltRoom.Platform;

public sealed partial class UiSystem
{
    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void AddGrid(UiGridLayout grid)
    {
        if (!_grids.Contains(grid))
        {
            _grids.Add(grid);
        }
    }

    internal void RemoveGrid(UiGridLayout grid) => _grids.Remove(grid);

    /// <summary>Stable insertion sort by sort order: equal orders keep the order the canvases appeared in.</summary>
    private void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            // Only strictly greater orders move up: with 0, 5, 0 the last canvas passes the 5 and
            // stops behind the first 0.
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }
}
