using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The record types the booking screens read the ticket service's replies into. The object itself
/// holds nothing; it is made on first use.
/// </summary>
public sealed class BookingInterface
{
    private static BookingInterface? instance;
    static BookingInterface() => StaticReset.Register(() => instance = null);

    public static BookingInterface GetInstance() => instance ??= new BookingInterface();

    [Serializable]
    public sealed class City
    {
        public string id = "";
        public string name = "";

        public void SetCity(string cid, string cname)
        {
            id = cid;
            name = cname;
        }
    }

    [Serializable]
    public sealed class Cinema
    {
        public int id;
        public string name = "";
        public int cityID;
        public string cityName = "", address = "", phone = "", email = "";
        public List<Screen> screensList = new();
    }

    [Serializable]
    public sealed class Screen
    {
        public int id;
        public string screen = "";
        public int cinemaID;
        public int movieID;
        public List<ShowTime> showsList = new();
    }

    [Serializable]
    public sealed class ShowTime
    {
        public int id;
        public int movieID;
        public int showID;
        public string dateStart = "", dateEnd = "", showTime = "", apiUniqueShowID = "";
    }

    [Serializable]
    public sealed class SeatData
    {
        public string rowname = "", seatno = "", completeseatno = "", seatprice = "", Newseatprice = "", date = "",
            moviename = "", movietime = "", SeatNameLabel = "", Category = "", seatType = "", seatStatus = "";
        public int seatTypeId, seatStatusId, movietypeid;
        public string movietypename = "";

        /// <summary>-1 an empty place of the plan, 0 a taken seat, 1 a free seat.</summary>
        public int inGameSeatStatus = -1;

        /// <summary>A copy member by member, so each cell of the grid owns its record.</summary>
        public SeatData Copy() => (SeatData)MemberwiseClone();
    }
}
