using Vanguard.Engine;

// Writes typed keys into the store named on the command line, one transaction each, and prints the
// number of every write once it has returned. The parent kills this process at some moment and
// checks that every printed write is still there.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreKillProbe <store file>");
    return 2;
}

Log.ToConsole = false;
var store = new KeyValueStore(args[0]);
for (int i = 0; i < 1_000_000; i++)
{
    switch (i % 3)
    {
        case 0: store.SetInt($"key{i}", i); break;
        case 1: store.SetFloat($"key{i}", i * 0.5f); break;
        default: store.SetString($"key{i}", $"value {i}"); break;
    }
    store.SetInt("counter", i);
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
store.Dispose();
return 0;
