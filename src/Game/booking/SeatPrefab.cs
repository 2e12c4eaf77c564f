/*
 * Shows one place of the seat plan and lets the player pick it. AssignSeatData gives the cell its
 * record and colours it; a click on a free seat flips the selection, recolours the cell and passes
 * the change to the ticket screen's shared selectedSeatList. Title cells only use AssignRowTitle.
 */
using Vanguard.Engine;
using static Vanguard.Game.BookingInterface;

namespace Vanguard.Game;

/// <summary>One cell of the seat grid, or the title at the head of a row.</summary>
public sealed class SeatPrefab : Behaviour
{
    public static readonly Color EmptyColour = new(0f, 0f, 0f, 0f);
    public static readonly Color TakenColour = new(1f, 0f, 0f, 1f);
    public static readonly Color FreeColour = new(0f, 1f, 0f, 1f);
    public static readonly Color SelectedColour = new(0.5019608f, 0f, 0.5019608f, 1f);

    public const string ProceedText = "Proceed To Payment ";

    public SeatData? seatData;
    public bool selected;
    public Image? seatImage;
    public Text? rowText;

    public void AssignRowTitle(string index)
    {
        if (rowText is not null) rowText.text = index.ToUpperInvariant();
    }

    public void AssignSeatData(SeatData sData)
    {
        seatData = sData;
        selected = false;
        SetImageColor();
    }

    public void SetImageColor()
    {
        if (seatImage is null) return;
        // A cell without a record is drawn like an empty place, through the fallback -1.
        seatImage.color = (seatData?.inGameSeatStatus ?? -1) switch
        {
            1 => selected ? SelectedColour : FreeColour,
            0 => TakenColour,
            _ => EmptyColour,
        };
    }

    public void SeatClicked()
    {
        GUIManager.Instance?.ButtonClick();
        if (seatData?.inGameSeatStatus != 1 || seatImage is null) return;
        selected = !selected;
        SetImageColor();
        AddRemoveToList();
    }

    public void AddRemoveToList()
    {
        var manager = TicketsManager.Instance;
        if (manager is null || seatData is null) return;
        var list = manager.selectedSeatList;
        // SeatData has no equality of its own, so Contains and Remove go by object identity; each
        // cell must hold its own copy.
        if (selected && !list.Contains(seatData)) list.Add(seatData);
        else if (!selected) list.Remove(seatData);
        int n = list.Count;
        // Two seats give "Proceed To Payment (2)" at full opacity.
        manager.SetProceedText(n == 0 ? ProceedText : "Proceed To Payment (" + n.ToString(Invariant.Culture) + ")", n == 0 ? 0.5f : 1f);
    }
}
