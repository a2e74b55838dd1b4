// Crash-test writer: continues the numbered frames already in the store at the given folder, saving each one
// with EndOfFrame and then printing "<i> done", until the test kills it at a random moment. The test checks
// that every frame reported done survives. Frame i is defined here and mirrored by the test's expectation
// (PreferenceStoreCrashTests.CheckFrame); change both together.
using Stickstorm.Platform;

if (args.Length < 2 || !int.TryParse(args[1], out int maxSeconds))
{
    Console.Error.WriteLine("usage: Stickstorm.PrefsCrashWriter <data folder> <max seconds>");
    return 2;
}

// Like the game: the writer holds the folder's lock, which the kernel must hand back when it is killed.
var store = new PreferenceStore(args[0], new PreferenceStoreOptions { LockFolder = true });
if (store.OpenError != null)
{
    Console.Error.WriteLine("cannot open: " + store.OpenError);
    return 1;
}
int frame = store.GetInt("frame");
Console.WriteLine($"ready {frame}");

// A bound in case the test that should kill us is gone.
var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
while (DateTime.UtcNow < deadline)
{
    frame++;
    store.SetInt("frame", frame);
    store.SetInt("n" + frame % 8, frame * 31 + 7);
    store.SetString("s" + frame % 8, $"été ✓ \"{frame}\"\n\\");
    if (frame % 2 == 0) store.SetInt("mix", frame);
    else store.SetString("mix", "odd " + frame);
    if (frame % 3 == 0) store.DeleteKey("tick");
    else store.SetInt("tick", frame);
    store.SetString("pad", new string((char)('a' + frame % 26), 3000));
    store.EndOfFrame();
    if (store.SaveError != null)
    {
        Console.Error.WriteLine("save failed: " + store.SaveError);
        return 1;
    }
    Console.WriteLine($"{frame} done");
}
return 0;
