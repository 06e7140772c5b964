using Platform;
using Platform.Hosting;
using Platform.Storage;
using TBCore;
using TBGameplay;

// A second process for the save tests: plays the real game on a data folder and saves after every few
// frames, forever, until it is killed. After each save it prints the coins that save holds.
//   play <folder> <assets folder>
if (args.Length != 3 || args[0] != "play")
{
    Console.Error.WriteLine("usage: play <folder> <assets folder>");
    return 2;
}

using var host = new HeadlessHost(GameIdentity.Headless with { Preferences = new FilePreferencesStore(args[1]), DataFolder = args[1], AssetRoot = args[2], Seed = Environment.ProcessId });
GameContent.RegisterAll();
host.LoadScene(GameScene.NAME);
var bot = new TapBot(host, 5f, UpgradeStrategy.Cheapest, buys: false);
bot.Play(0.5f, 1f / 30f);
Console.WriteLine("ready");
while (true)
{
    bot.Play(0.1f, 1f / 30f);
    // Coins only ever rise here, so the saved amount tells how recent a save is.
    SimpleBank.Instance!.AddMoney(1);
    Tobrin.Save();
    Console.WriteLine(SimpleBank.Instance.Money);
}
