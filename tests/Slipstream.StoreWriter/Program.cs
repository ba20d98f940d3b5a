using Slipstream.Engine.Hosting;
using Slipstream.Engine.Storage;

// Usage: Slipstream.StoreWriter PROFILE COUNT
// Writes int "k<i>" = i and float "last" = i for i = 0..COUNT-1, printing "<i>;" once both writes are saved (Flush
// has returned true). The crash test kills this process part-way and checks that every printed write is in the file;
// the two-copies test keeps it running while a second store opens the same profile.
if (args.Length != 2 || !int.TryParse(args[1], out int count))
{
    Console.Error.WriteLine("usage: Slipstream.StoreWriter PROFILE COUNT");
    return 64;
}

Log.MinimumLevel = LogLevel.Warning;
using ProfileStore store = ProfileStore.Open(args[0]);
if (!store.IsPersistent)
{
    Console.Error.WriteLine($"not persistent: {store.Notice}");
    return 3;
}

Console.Out.Flush();
for (int i = 0; i < count; i++)
{
    store.SetInt("k" + i, i);
    store.SetFloat("last", i);
    if (!store.Flush(TimeSpan.FromSeconds(10))) return 4;
    Console.Out.Write(i);
    Console.Out.Write(";\n");
    Console.Out.Flush();
}
return 0;
