using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The booking records of the cinema ticket screens; a bare object on first use.</summary>
public sealed class BookingInterface
{
    private static BookingInterface? instance;
    static BookingInterface() => StaticReset.Register(() => instance = null);

    public static BookingInterface GetInstance() => instance ??= new BookingInterface();
}
