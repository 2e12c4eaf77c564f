namespace Vanguard.BundleServiceStandIn;

/// <summary>
/// Runs the stand-in as its own process: BundleServiceStandIn FOLDER TOKEN MODE. It prints its
/// address on the first line, then serves until it is killed or 120 s have passed.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length != 3 || !Enum.TryParse<ReplyMode>(args[2], out var mode))
        {
            Console.Error.WriteLine("usage: BundleServiceStandIn FOLDER TOKEN Normal|Slow|Stalled|Tampered|NotABundle");
            return 2;
        }
        await using var service = new BundleService(args[0], args[1], mode);
        await service.StartAsync();
        Console.WriteLine(service.Url);
        Console.Out.Flush();
        await Task.Delay(TimeSpan.FromSeconds(120));
        return 0;
    }
}
