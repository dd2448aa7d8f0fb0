using System.Globalization;
using KwixBird.Game;
using KwixBird.Platform;

// One copy of the game's storage for the shared-directory tests: in DATA-DIR, it raises its best score step by step
// up to TOP, as a player beating their best would, and marks its own key as a setting only it writes.
// usage: KwixBird.StorageProbe DATA-DIR NAME TOP
if (args.Length != 3 || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int top))
{
    Console.Error.WriteLine("usage: KwixBird.StorageProbe DATA-DIR NAME TOP");
    return 2;
}
var runtime = new Runtime(new RuntimeOptions { DataDirectory = args[0], ScreenWidth = GameApp.ScreenWidth, ScreenHeight = GameApp.ScreenHeight });
GameApp.Configure(runtime, new GameOptions());
runtime.Settings.SetInt(args[1], 1);
for (int best = 1; best <= top; best++)
{
    runtime.Settings.SetInt(GameController.RecordKey, best);
}
return runtime.Errors.Count + (runtime.Log.Recent.Any(l => l.Level == LogLevel.Error) ? 1 : 0);
