using Platform.Storage;
using Platform.Tests.FlushChild;

// A second process for the storage tests:
//   flush <folder>  flushes set A and set B in turn, forever, until it is killed
//   lock <folder>   takes the data folder lock and holds it until its input closes; exit 3 when refused
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: flush|lock <folder>");
    return 2;
}

string folder = args[1];
switch (args[0])
{
    case "flush":
        var store = new FilePreferencesStore(folder);
        char set = EntrySets.Identify(store) == 'A' ? 'B' : 'A';
        Console.WriteLine("ready");
        while (true)
        {
            EntrySets.Fill(store, set);
            store.Flush();
            set = set == 'A' ? 'B' : 'A';
        }

    case "lock":
        if (!DataFolderLock.TryAcquire(folder, out var folderLock))
        {
            Console.WriteLine("refused");
            return 3;
        }

        using (folderLock)
        {
            Console.WriteLine("held");
            Console.In.ReadToEnd();
        }

        return 0;

    default:
        Console.Error.WriteLine("unknown mode '" + args[0] + "'");
        return 2;
}
