/*
 * Turns the seats reply into seatDataGrid, the table of records that the scroll view is filled
 * from. OnGetSeatsComplete reads the reply into the lists, has PopulateSeatsGrid build one record
 * per place, and then asks the scroller to lay out the cells, which it does by calling GetObject
 * and GetValidRowName. The grid must therefore be complete before the scroller is called. Any
 * refusal or an empty plan ends in the page's error panel with the lists emptied.
 */
using Vanguard.Engine;
using static Vanguard.Game.BookingInterface;

namespace Vanguard.Game;

/// <summary>The seat page: the service's seat plan and free seats become the grid of cells.</summary>
public sealed partial class TicketsManager
{
    /// <summary>Plans beyond these sizes are refused rather than laid out.</summary>
    public const int MaxPlanRows = 100, MaxRowCells = 200;

    public const string NoSeats = "No Seats Available!";

    public List<SeatData> dataArray = new();
    public List<object?> allSeats = new();
    public List<string> seatPlan = new();
    public List<List<SeatData>> seatDataGrid = new();

    public void OnGetSeatsComplete(string response)
    {
        // ReadSeatsReply only appends, so the lists must be empty first. The selection is dropped
        // too, since its records belong to the former grid.
        dataArray.Clear();
        allSeats.Clear();
        seatPlan.Clear();
        selectedSeatList.Clear();
        string? problem = ReadSeatsReply(response);
        // An empty plan is not a problem in this sense: it shows the same message below but logs
        // no warning.
        if (problem is null && seatPlan.Count > 0) problem = PopulateSeatsGrid() ? null : "its seat plan cannot be laid out";
        if (problem is null && seatPlan.Count > 0)
        {
            // The first row's cell count sets the width; GetObject supplies empty places where a
            // later row is shorter.
            seatScroller?.populateScrollView(seatDataGrid[0].Count, seatDataGrid.Count);
            loadingPanel2?.SetActive(false);
            return;
        }
        if (problem is not null) Log.Warning("The ticket service's seat reply was refused: " + problem);
        // Reading can stop halfway, with some rows and seats already taken in, so the lists are
        // emptied once more.
        dataArray.Clear();
        allSeats.Clear();
        seatPlan.Clear();
        seatDataGrid.Clear();
        SetPanelText(errorPanel2, NoSeats);
        errorPanel2?.SetActive(true);
        loadingPanel2?.SetActive(false);
    }

    public void OnGetSeatsFailed(string error)
    {
        SetPanelText(errorPanel2, "Connection Error!");
        errorPanel2?.SetActive(true);
    }

    /// <summary>Takes the reply's three lists in; the reason when it cannot be used.</summary>
    private string? ReadSeatsReply(string response)
    {
        var o = BookingReplies.Object(response);
        if (o is null) return "it is not a JSON object";
        if (!o.TryGetValue("availableSeats", out var free) || free is not List<object?> freeList
            || !o.TryGetValue("seatPlan", out var plan) || plan is not List<object?> planList
            || !o.TryGetValue("allSeats", out var all) || all is null)
            return "a list is missing";
        // Sizes are checked before anything is copied: at most 100 rows, and 100 * 200 = 20000
        // free seats.
        if (planList.Count > MaxPlanRows || freeList.Count > MaxPlanRows * MaxRowCells) return "the plan is too large";
        foreach (var row in planList)
        {
            if (row is not string text) return "a row of the plan is not text";
            seatPlan.Add(text);
        }
        foreach (var item in freeList)
        {
            var seat = BookingReplies.Seat(item);
            if (seat is null) return "a free seat cannot be read";
            dataArray.Add(seat);
        }
        // allSeats may be any value but null; one that is not a list is stored as a single entry.
        allSeats.AddRange(all as List<object?> ?? new List<object?> { all });
        return null;
    }

    /// <summary>Builds the rows of cells from the plan; false when a row cannot be read.</summary>
    public bool PopulateSeatsGrid()
    {
        seatDataGrid.Clear();
        foreach (var row in seatPlan)
        {
            if (!SeatPlanRow.TryRead(row, MaxRowCells, out var cells, out var problem))
            {
                Log.Warning("A seat plan row cannot be read: " + problem);
                seatDataGrid.Clear();
                return false;
            }
            // ToList builds the records now, while dataArray holds the seats of this same reply.
            seatDataGrid.Add(cells.Select(key => key is null ? AddEmptySeat() : FindAndAddSeat(key)).ToList());
        }
        return true;
    }

    public SeatData FindAndAddSeat(string seatString)
    {
        var (row, seat) = SeatPlanRow.Split(seatString);
        // Both parts must match exactly: "D_7" finds rowname "D" with seatno "7", but not "07". A
        // key without a free seat becomes a taken one.
        var free = dataArray.FirstOrDefault(s => s.rowname == row && s.seatno == seat);
        if (free is null) return AddUnAvailableSeat(seatString);
        // The copy gives each cell a record of its own, which selection by identity depends on
        // even if the plan repeats a key.
        var copy = free.Copy();
        copy.inGameSeatStatus = 1;
        return copy;
    }

    public SeatData AddUnAvailableSeat(string seatString)
    {
        var (row, seat) = SeatPlanRow.Split(seatString);
        return new SeatData
        {
            rowname = row, seatno = seat, completeseatno = "*-*-*-" + row + "-" + seat,
            seatTypeId = -1, seatStatusId = -1, movietypeid = -1, inGameSeatStatus = 0,
        };
    }

    public SeatData AddEmptySeat() => new() { seatTypeId = -1, seatStatusId = -1, movietypeid = -1, inGameSeatStatus = -1 };

    /// <summary>The cell in column w of row h; a place past the end of a shorter row is empty.</summary>
    public SeatData GetObject(int w, int h)
        => h >= 0 && h < seatDataGrid.Count && w >= 0 && w < seatDataGrid[h].Count ? seatDataGrid[h][w] : AddEmptySeat();

    /// <summary>
    /// The first cell with a row name names the row, so leading empty places do not matter. A row
    /// of empty places only, or an index outside the grid, gives "".
    /// </summary>
    public string GetValidRowName(int row)
        => row >= 0 && row < seatDataGrid.Count ? seatDataGrid[row].FirstOrDefault(c => c.rowname.Length > 0)?.rowname ?? "" : "";
}
