namespace Vanguard.Desktop;

/// <summary>
/// Which blocks of the clouds' small picture some billboard reaches. Laying the picture over the
/// view costs a smoothed texture read and a blend at every pixel of the view, a sixth of the frame
/// on a renderer on the processor; where no billboard reaches, the picture is clear and laying it
/// there changes nothing, so only the reached blocks are laid.
/// </summary>
internal sealed class CloudCover
{
    /// <summary>A block's side in texels of the picture.</summary>
    public const int Block = 8;

    private bool[] _marks = Array.Empty<bool>();
    // The runs of the row of blocks above and of this one: first and last column, index of the rectangle.
    private List<(int c0, int c1, int index)> _open = new(), _next = new();
    private int _width, _height, _columns, _rows;
    private bool _all;

    /// <summary>Starts a picture of <paramref name="width"/> × <paramref name="height"/> texels with no block reached.</summary>
    public void Reset(int width, int height)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        _columns = (_width + Block - 1) / Block;
        _rows = (_height + Block - 1) / Block;
        if (_marks.Length < _columns * _rows) _marks = new bool[_columns * _rows];
        else Array.Clear(_marks, 0, _columns * _rows);
        _all = false;
    }

    /// <summary>Every block, for a billboard whose reach on the picture is not known (at or behind the camera).</summary>
    public void MarkAll() => _all = true;

    public bool All => _all;

    /// <summary>
    /// Marks the blocks a rectangle of the view reaches, given from -1 to 1 across and from -1 (bottom)
    /// to 1 (top), with a texel more on each side, since the smoothing of the picture reads the
    /// texel next to each one it lays.
    /// </summary>
    public void Mark(float left, float bottom, float right, float top)
    {
        if (_all || !(left <= right && bottom <= top)) return;
        float x0 = (left + 1f) * 0.5f * _width - 1f, x1 = (right + 1f) * 0.5f * _width + 1f;
        float y0 = (1f - top) * 0.5f * _height - 1f, y1 = (1f - bottom) * 0.5f * _height + 1f;
        if (x1 < 0f || y1 < 0f || x0 >= _width || y0 >= _height) return;
        int c0 = Math.Max(0, (int)(x0 / Block)), c1 = Math.Min(_columns - 1, (int)(MathF.Min(x1, _width - 1) / Block));
        int r0 = Math.Max(0, (int)(y0 / Block)), r1 = Math.Min(_rows - 1, (int)(MathF.Min(y1, _height - 1) / Block));
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++) _marks[r * _columns + c] = true;
    }

    /// <summary>
    /// The reached part of the picture as rectangles in texels from its top left: runs of reached
    /// blocks along each row of blocks, a run carried down while the rows below reach the same columns.
    /// </summary>
    public void Rectangles(List<(int x, int y, int width, int height)> into)
    {
        into.Clear();
        if (_all)
        {
            into.Add((0, 0, _width, _height));
            return;
        }
        var open = _open;
        var next = _next;
        open.Clear();
        for (int r = 0; r < _rows; r++)
        {
            next.Clear();
            int y = r * Block, h = Math.Min(_height, y + Block) - y;
            for (int c = 0; c < _columns; c++)
            {
                if (!_marks[r * _columns + c]) continue;
                int c1 = c;
                while (c1 + 1 < _columns && _marks[r * _columns + c1 + 1]) c1++;
                int x = c * Block, w = Math.Min(_width, (c1 + 1) * Block) - x;
                int above = -1;
                for (int o = 0; o < open.Count && above < 0; o++)
                    if (open[o].c0 == c && open[o].c1 == c1) above = o;
                if (above >= 0)
                {
                    int i = open[above].index;
                    into[i] = (into[i].x, into[i].y, into[i].width, into[i].height + h);
                    next.Add((c, c1, i));
                }
                else
                {
                    into.Add((x, y, w, h));
                    next.Add((c, c1, into.Count - 1));
                }
                c = c1;
            }
            (open, next) = (next, open);
        }
        (_open, _next) = (open, next);
    }
}
