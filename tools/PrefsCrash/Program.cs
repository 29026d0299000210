// Writes preferences as fast as it can until it is killed: step n stores the payload of n, then the
// counter n. The payload is "step n " and 64 KiB of one letter, large enough that a kill often lands
// inside a write. The crash test kills it at random moments and checks the file reads back whole.
using DisasterDash.Platform.Storage;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsCrash <folder>");
    return 2;
}

var store = new PreferenceStore(args[0]);
int counter = store.GetInt("counter");
Console.WriteLine($"ready {counter}");
Console.Out.Flush();
while (true)
{
    counter++;
    store.SetString("payload", $"step {counter} " + new string((char)('a' + counter % 26), 64 * 1024));
    store.SetInt("counter", counter);
}
