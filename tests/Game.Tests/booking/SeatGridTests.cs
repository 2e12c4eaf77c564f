/*
 * Hands seat replies straight to the seat page's completion handler, so no seat request is needed,
 * and reads back the cells that the scroller built. The plan cases turn each cell into a short
 * text such as "1:green:A-2" and compare whole rows. The refused cases check that an unusable
 * reply leaves the error text and empties the scroller, the seat grid and the data array alike.
 * The remaining tests pick seats on a laid-out grid, follow the proceed button, and clear the grid
 * again.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.Tests.Booking.BookingDriver;

namespace Vanguard.Game.Tests.Booking;

/// <summary>Seat plans laid out as the grid of the seat page, and choosing seats on it.</summary>
public class SeatGridTests
{
    /// <summary>
    /// Opens the menu and page 2 before handing over the reply, because the handler fills the page
    /// that is open, then steps two frames. The caller owns the returned host and must dispose it.
    /// </summary>
    private static TestHost SeatPage(string reply)
    {
        var host = PanelScene(handshake: false);
        Tm.OpenTicketsMenu();
        Tm.OpenBookingPage(2);
        Tm.OnGetSeatsComplete(reply);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// The free list doubles as the test for each seat, by its key with "_", such as "A_2". A seat
    /// of the plan that is not listed is reported as taken, so an empty list means that no seat is
    /// free.
    /// </summary>
    private static string Reply(string[] plan, params string[] free) => BookingServer.SeatsReply(plan, free.Contains);

    /// <summary>A cell as status, colour and the seat number the hold would send.</summary>
    private static string Describe(SeatPrefab cell)
    {
        var c = cell.seatImage!.color;
        // Colours must match exactly; any other colour gives "?", which no expected row contains,
        // so a wrong tint fails the comparison.
        string colour = c == SeatPrefab.FreeColour ? "green" : c == SeatPrefab.TakenColour ? "red" : c == SeatPrefab.SelectedColour ? "purple" : c.a == 0f ? "clear" : "?";
        return cell.seatData!.inGameSeatStatus + ":" + colour + ":" + cell.seatData.completeseatno;
    }

    private static List<List<string>> Grid()
    {
        // The scroller keeps titles and cells in one flat list, so the rows have to be rebuilt
        // from their order.
        var cells = Tm.seatScroller!.scrollItems.Select(i => i.GetComponent<SeatPrefab>()!).ToList();
        var rows = new List<List<string>>();
        foreach (var cell in cells)
        {
            // An item without a seat image is a row title and opens a new row. A title must
            // therefore come first, or there would be no last row to add a cell to.
            if (cell.seatImage is null) rows.Add(new List<string> { "title:" + cell.rowText!.text });
            else rows[^1].Add(Describe(cell));
        }
        return rows;
    }

    public static IEnumerable<object[]> Plans()
    {
        // Here "a" only separates places and makes no cell, while each "_" makes one empty place:
        // three seats and two underscores give five cells after the title. A taken seat has its
        // number masked, as in "*-*-*-A-1".
        yield return new object[] { "seats, gaps and taken seats", new[] { "[A_1]a[A_2]__a[A_3]" }, new[] { "A_2" }, new[]
        {
            new[] { "title:A", "0:red:*-*-*-A-1", "1:green:A-2", "-1:clear:", "-1:clear:", "0:red:*-*-*-A-3" },
        } };
        // Five underscores give five clear cells, and without a seat to take a letter from the
        // title stays empty.
        yield return new object[] { "only empty places", new[] { "__a___" }, Array.Empty<string>(), new[]
        {
            new[] { "title:", "-1:clear:", "-1:clear:", "-1:clear:", "-1:clear:", "-1:clear:" },
        } };
        // Only the title is put in capitals; the seat number keeps its small letter, "b-4".
        yield return new object[] { "title from the first seat, in capitals", new[] { "__a[b_4]" }, new[] { "b_4" }, new[]
        {
            new[] { "title:B", "-1:clear:", "-1:clear:", "1:green:b-4" },
        } };
        // The first row is three places wide, so the single seat of row B is followed by two empty
        // places.
        yield return new object[] { "a shorter later row is filled with empty places", new[] { "[A_1]a[A_2]a[A_3]", "[B_1]" }, new[] { "A_1", "B_1" }, new[]
        {
            new[] { "title:A", "1:green:A-1", "0:red:*-*-*-A-2", "0:red:*-*-*-A-3" },
            new[] { "title:B", "1:green:B-1", "-1:clear:", "-1:clear:" },
        } };
        // The width is one place, so B_2 and B_3 are dropped, even though B_3 is free.
        yield return new object[] { "a longer later row is cut to the first row's width", new[] { "[A_1]", "[B_1]a[B_2]a[B_3]" }, new[] { "B_3" }, new[]
        {
            new[] { "title:A", "0:red:*-*-*-A-1" },
            new[] { "title:B", "0:red:*-*-*-B-1" },
        } };
    }

    [Theory]
    [MemberData(nameof(Plans))]
    public void PlansAreLaidOutCellByCell(string what, string[] plan, string[] free, string[][] expected)
    {
        using var host = SeatPage(Reply(plan, free));
        // The case's description is passed as the assertion message, so that a failure names the
        // plan it came from.
        Assert.False(Showing(Page2 + "/Loading"), what);
        Assert.False(Showing(Page2 + "/Error"), what);
        Assert.Equal(expected.Select(r => r.ToList()).ToList(), Grid());
    }

    [Fact]
    public void AFreeSeatTakesEveryMemberOfItsRecord()
    {
        using var host = SeatPage(Reply(new[] { "[A_1]a[A_2]" }, "A_2"));
        // The first argument is the place within the row and the second is the row: (1, 0) is A_2
        // and (0, 0) is A_1.
        var seat = Tm.GetObject(1, 0);
        Assert.Equal(("A", "2", "A-2", "450", "0", "Night Patrol", "Gold", "2D"), (seat.rowname, seat.seatno, seat.completeseatno, seat.seatprice, seat.Newseatprice, seat.moviename, seat.Category, seat.movietypename));
        Assert.Equal((1, 1, 2, 1), (seat.seatTypeId, seat.seatStatusId, seat.movietypeid, seat.inGameSeatStatus));
        // A taken seat gets none of its record: ids of -1 and no price. Its status of 0 still sets
        // it apart from an empty place, which has -1.
        var taken = Tm.GetObject(0, 0);
        Assert.Equal((-1, -1, -1, "", 0), (taken.seatTypeId, taken.seatStatusId, taken.movietypeid, taken.seatprice, taken.inGameSeatStatus));
    }

    /// <summary>
    /// Builds a plan of empty places only, so that nothing but its size can decide whether it is
    /// accepted.
    /// </summary>
    private static string Huge(int rows, int cells) => Reply(Enumerable.Repeat(new string('_', cells), rows).ToArray());

    public static IEnumerable<object[]> Refused()
    {
        // One bad key refuses the whole reply, although A_1 beside it is valid and free.
        yield return new object[] { "a seat key without \"_\"", Reply(new[] { "[A_1]a[A2]" }, "A_1") };
        yield return new object[] { "not JSON", "<html>busy</html>" };
        yield return new object[] { "an array", "[]" };
        yield return new object[] { "no seat plan", "{\"availableSeats\":[],\"allSeats\":[]}" };
        yield return new object[] { "a null list", "{\"availableSeats\":[],\"seatPlan\":[\"[A_1]\"],\"allSeats\":null}" };
        yield return new object[] { "no rows", "{\"availableSeats\":[],\"seatPlan\":[],\"allSeats\":[]}" };
        yield return new object[] { "a row that is not text", "{\"availableSeats\":[],\"seatPlan\":[5],\"allSeats\":[]}" };
        // These cases spoil one member in the text of a good reply. The replaced text must match
        // the server's JSON exactly, or the reply would stay good and the case would fail.
        yield return new object[] { "an id as text", Reply(new[] { "[A_1]" }, "A_1").Replace("\"seatTypeId\":1", "\"seatTypeId\":\"1\"") };
        yield return new object[] { "an id that is not whole", Reply(new[] { "[A_1]" }, "A_1").Replace("\"movietypeid\":2", "\"movietypeid\":2.5") };
        // 4294967297 is 2^32 + 1, which would become the valid value 1 if it were cut down to 32
        // bits.
        yield return new object[] { "an id past 32 bits", Reply(new[] { "[A_1]" }, "A_1").Replace("\"seatStatusId\":1", "\"seatStatusId\":4294967297") };
        yield return new object[] { "a missing member", Reply(new[] { "[A_1]" }, "A_1").Replace("\"moviename\":\"Night Patrol\",", "") };
        yield return new object[] { "too many rows", Huge(TicketsManager.MaxPlanRows + 1, 2) };
        yield return new object[] { "too many places in a row", Huge(1, TicketsManager.MaxRowCells + 1) };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void AnUnusableSeatReplyShowsNoSeatsAndNoGrid(string what, string reply)
    {
        using var host = SeatPage(reply);
        Assert.True(Showing(Page2 + "/Error"), what);
        Assert.Equal(TicketsManager.NoSeats, PanelText(Tm.errorPanel2));
        Assert.False(Showing(Page2 + "/Loading"));
        Assert.Empty(Tm.seatScroller!.scrollItems);
        Assert.Empty(Tm.seatDataGrid);
        Assert.Empty(Tm.dataArray);
        // A plan without rows ends in the same error page, but no refusal line is demanded for it.
        if (what != "no rows") Assert.Contains(host.LogLines, l => l.text.StartsWith("The ticket service's seat reply was refused", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(TicketsManager.MaxPlanRows, 1)]
    [InlineData(1, TicketsManager.MaxRowCells)]
    public void TheLargestAllowedPlanIsLaidOut(int rows, int cells)
    {
        using var host = SeatPage(Huge(rows, cells));
        Assert.False(Showing(Page2 + "/Error"));
        // Each row adds its title to its places, so a row of one place makes two items.
        Assert.Equal(rows * (cells + 1), Tm.seatScroller!.scrollItems.Count);
    }

    [Fact]
    public void ChoosingSeatsColoursThemAndCountsThemOnTheProceedButton()
    {
        using var host = SeatPage(Reply(new[] { "[A_1]a[A_2]__a[A_3]a[A_4]" }, "A_2", "A_3", "A_4"));
        var proceed = Tm.proceedButtonText!;

        Pick(host, 0, 1);
        Assert.Equal(("Proceed To Payment (1)", 1f), (proceed.text, proceed.color.a));
        // Picking a chosen seat again releases it. The label then loses its count but keeps the
        // trailing space, and the text goes back to half opacity.
        Pick(host, 0, 1);
        Assert.Empty(Tm.selectedSeatList);
        Assert.Equal(("Proceed To Payment ", 0f, 0.5f), (proceed.text, proceed.color.r, proceed.color.a));

        // Taken seats and empty places only click.
        Pick(host, 0, 0, 2, 3);
        Assert.Empty(Tm.selectedSeatList);
        // Places count from 0 and include the gaps, so 4 is A_3 and 1 is A_2. The selection keeps
        // the order of picking, not the order in the row.
        Pick(host, 0, 4, 1);
        Assert.Equal(new[] { "A-3", "A-2" }, Tm.selectedSeatList.Select(s => s.completeseatno));
        Assert.Equal(("Proceed To Payment (2)", 1f), (proceed.text, proceed.color.a));
        Assert.Equal(new[] { "title:A", "0:red:*-*-*-A-1", "1:purple:A-2", "-1:clear:", "-1:clear:", "1:purple:A-3", "1:green:A-4" }, Grid()[0]);
    }

    [Fact]
    public void ANewSeatPageStartsFromAnEmptyGrid()
    {
        using var host = SeatPage(Reply(new[] { "[A_1]a[A_2]" }, "A_2"));
        var content = Tm.seatScroller!.contentRect!;
        // Shows that the layout really moved the anchors; otherwise the later check for the
        // default would prove nothing.
        Assert.NotEqual(Tm.seatScroller.defaultAnchors, content.anchorMax);
        Tm.seatScroller.ClearScrollView();
        host.Step();
        Assert.Empty(Tm.seatScroller.scrollItems);
        Assert.Equal(Tm.seatScroller.defaultAnchors, content.anchorMax);
        Assert.Null(GameObject.Find(Cell + "0_0"));
    }
}
