using Korvane.Platform;
using Korvane.Platform.Storage;

// A second process for the store tests: writes "k0".."k<count-1>" (value = index) to the store at
// the given path and prints each index once its write has returned. A count of 0 writes until the
// process is killed.
if (args.Length != 2 || !int.TryParse(args[1], out var count) || count < 0)
{
    Console.Error.WriteLine("usage: Korvane.StoreWriter <store path> <count, 0 = until killed>");
    return 2;
}

Log.ToConsole = true;
using var store = PreferenceStore.OpenFile(args[0]);
var output = Console.Out;
for (var i = 0; count == 0 || i < count; i++)
{
    store.SetInt("k" + i, i);
    output.WriteLine(i);
    output.Flush();
}
return 0;
