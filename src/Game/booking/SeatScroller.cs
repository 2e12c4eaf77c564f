using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Lays the seat grid out in the booking screen's scroll view: a title and a fixed number of cells a
/// row, the content growing by one cell's share of the view for each column and each further row.
/// </summary>
public sealed class SeatScroller : Behaviour
{
    public RectTransform? ScrollContent;
    public GameObject? ScrollItem, rowTitleItem;
    public List<GameObject> scrollItems = new();
    public RectTransform? contentRect;

    /// <summary>A cell's width and height as shares of the view (the content's anchors grow by them).</summary>
    public float itemWidth = 0.05f, itemHeight = 0.1f;

    public ScrollRect? scroll;
    public RectTransform? scrollTransform;
    public Vector2 defaultAnchors;
    private bool _anchorsRecorded;

    protected override void Start() => RecordAnchors();

    private void RecordAnchors()
    {
        if (_anchorsRecorded || contentRect is null) return;
        defaultAnchors = contentRect.anchorMax;
        _anchorsRecorded = true;
    }

    public void populateScrollView(int width, int height)
    {
        RecordAnchors();
        var manager = GetComponent<TicketsManager>() ?? TicketsManager.Instance;
        if (ScrollContent is null || ScrollItem is null || rowTitleItem is null || manager is null) return;
        if (ScrollContent.GetComponent<GridLayoutGroup>() is { } grid)
        {
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = width + 1;
        }
        for (int row = 0; row < height; row++)
        {
            for (int column = -1; column < width; column++)
            {
                if (contentRect is not null)
                {
                    if (row == 0) contentRect.anchorMax += new Vector2(itemWidth, 0f);
                    else if (column == -1) contentRect.anchorMax += new Vector2(0f, itemHeight);
                }
                var go = Instantiate(column == -1 ? rowTitleItem : ScrollItem, ScrollContent, false);
                go.name = column == -1 ? "Title" + row.ToString(Invariant.Culture) : "Seat" + row.ToString(Invariant.Culture) + "_" + column.ToString(Invariant.Culture);
                go.SetActive(true);
                go.transform.localScale = Vector3.one;
                var cell = go.GetComponent<SeatPrefab>();
                if (cell is not null)
                {
                    if (column == -1) cell.AssignRowTitle(manager.GetValidRowName(row));
                    else cell.AssignSeatData(manager.GetObject(column, row));
                }
                scrollItems.Add(go);
            }
        }
    }

    public void ClearScrollView()
    {
        RecordAnchors();
        foreach (var go in scrollItems) Destroy(go);
        scrollItems.Clear();
        if (contentRect is not null && _anchorsRecorded) contentRect.anchorMax = defaultAnchors;
    }
}
