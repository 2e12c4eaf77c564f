/*
 * Turns the service's JSON text into the records of BookingInterface, or into null when something
 * does not fit. Object and Array parse the text and check its outermost kind; Int and Str then
 * take one member at a time and answer false on a mismatch. Cities, Shows and Seat are built on
 * these four and give up at the first false, so a caller gets a complete record or list, or
 * nothing. Nothing is kept between calls.
 */
using Vanguard.Engine;
using static Vanguard.Game.BookingInterface;
using Screen = Vanguard.Game.BookingInterface.Screen;

namespace Vanguard.Game;

/// <summary>
/// Reads the ticket service's replies into the booking records. A member of the wrong kind, a missing
/// or null member, or a number that is not a 32-bit whole number makes the whole reply unreadable:
/// the readers answer false and the screen treats the reply as a failed request.
/// </summary>
public static class BookingReplies
{
    /// <summary>
    /// Valid JSON whose outermost value is not an object gives null, the same answer as text that
    /// cannot be parsed.
    /// </summary>
    public static Dictionary<string, object?>? Object(string? text) => Json.TryParse(text, out var v) ? v as Dictionary<string, object?> : null;

    public static List<object?>? Array(string? text) => Json.TryParse(text, out var v) ? v as List<object?> : null;

    /// <summary>
    /// Whole numbers are expected as long and narrowed here: 2147483648 is a long but exceeds
    /// int.MaxValue, so it gives false with value 0. A number written as text, such as "12", is
    /// refused too.
    /// </summary>
    public static bool Int(Dictionary<string, object?> o, string name, out int value)
    {
        value = 0;
        if (!o.TryGetValue(name, out var v) || v is not long l || l < int.MinValue || l > int.MaxValue) return false;
        value = (int)l;
        return true;
    }

    public static bool Str(Dictionary<string, object?> o, string name, out string value)
    {
        value = "";
        if (!o.TryGetValue(name, out var v) || v is not string s) return false;
        value = s;
        return true;
    }

    /// <summary>Cities: member names are the ids, string values the names.</summary>
    public static List<City>? Cities(string reply)
    {
        var o = Object(reply);
        if (o is null) return null;
        var list = new List<City>();
        foreach (var (id, v) in o)
        {
            if (v is not string name) return null;
            var c = new City();
            c.SetCity(id, name);
            list.Add(c);
        }
        return list;
    }

    /// <summary>One entry of the shows reply, with its cinema and its show times.</summary>
    public sealed record ShowsEntry(int cinemaId, Cinema cinema, Screen screen);

    /// <summary>
    /// An empty array is a valid reply and gives an empty list; null is kept for a reply that
    /// cannot be read.
    /// </summary>
    public static List<ShowsEntry>? Shows(string reply)
    {
        var array = Array(reply);
        if (array is null) return null;
        var list = new List<ShowsEntry>();
        foreach (var item in array)
        {
            if (item is not Dictionary<string, object?> e || !Int(e, "id", out var id) || !Str(e, "screen", out var screenName)
                || !Int(e, "movie_id", out var movie) || !Int(e, "cinema_id", out var cinemaId)
                || !e.TryGetValue("cinemas", out var co) || co is not Dictionary<string, object?> c
                || !e.TryGetValue("showtimes", out var so) || so is not List<object?> shows)
                return null;
            var cinema = new Cinema();
            // The values are written straight into the new record's fields, so a failure can leave
            // it half filled. That does no harm, because the record is dropped with the null
            // result.
            if (!Int(c, "id", out cinema.id) || !Str(c, "name", out cinema.name) || !Int(c, "city_id", out cinema.cityID) || !Str(c, "city_name", out cinema.cityName)
                || !Str(c, "address", out cinema.address) || !Str(c, "phone", out cinema.phone) || !Str(c, "email", out cinema.email))
                return null;
            var screen = new Screen { id = id, screen = screenName, cinemaID = cinemaId, movieID = movie };
            foreach (var so2 in shows)
            {
                var t = new ShowTime();
                if (so2 is not Dictionary<string, object?> s || !Int(s, "id", out t.id) || !Int(s, "show_id", out t.showID) || !Int(s, "movie_id", out t.movieID)
                    || !Str(s, "showtime", out t.showTime) || !Str(s, "date_start", out t.dateStart) || !Str(s, "date_end", out t.dateEnd)
                    || !Str(s, "api_unique_show_id", out t.apiUniqueShowID))
                    return null;
                screen.showsList.Add(t);
            }
            list.Add(new ShowsEntry(cinemaId, cinema, screen));
        }
        return list;
    }

    /// <summary>A free seat of the seats reply.</summary>
    public static SeatData? Seat(object? item)
    {
        if (item is not Dictionary<string, object?> o) return null;
        var s = new SeatData();
        // The && chain stops at the first member that cannot be read; the record is then discarded
        // as a whole.
        bool ok = Str(o, "rowname", out s.rowname) && Str(o, "seatno", out s.seatno) && Str(o, "completeseatno", out s.completeseatno)
            && Str(o, "Newseatprice", out s.Newseatprice) && Str(o, "seatprice", out s.seatprice) && Str(o, "date", out s.date)
            && Str(o, "moviename", out s.moviename) && Str(o, "movietime", out s.movietime) && Str(o, "SeatNameLabel", out s.SeatNameLabel)
            && Str(o, "Category", out s.Category) && Str(o, "seatType", out s.seatType) && Str(o, "seatStatus", out s.seatStatus)
            && Int(o, "seatTypeId", out s.seatTypeId) && Int(o, "seatStatusId", out s.seatStatusId) && Int(o, "movietypeid", out s.movietypeid)
            && Str(o, "movietypename", out s.movietypename);
        if (!ok) return null;
        // Being in the list of free seats decides this; the reply's own seatStatus text is stored
        // but not consulted.
        s.inGameSeatStatus = 1;
        return s;
    }
}
