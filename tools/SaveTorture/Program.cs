using System.Globalization;
using Core.PlayerModule;
using Core.Storage;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;

namespace Scrapline.SaveTorture;

/// <summary>
/// Saves the player's file and the preference file in a tight loop until it is killed, so a test can kill it at
/// random moments and check that neither file is ever left damaged. Every round writes values that depend on one
/// counter, so a file mixing two rounds is caught as well as a truncated one.
/// </summary>
/// <remarks>
/// Usage: <c>SaveTorture &lt;data folder&gt; [board items per round]</c>. Prints "ready" after the first round.
/// <c>SaveTorture --end win|lose &lt;data folder&gt; [seconds]</c> holds the real game between a level's end and its
/// reward instead (<see cref="LevelEndGap"/>).
/// </remarks>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 3 && args[0] == "--end")
            return LevelEndGap.Run(args[1], args[2], args.Length > 3 ? float.Parse(args[3], CultureInfo.InvariantCulture) : 0.5f);
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: SaveTorture <data folder> [board items per round]");
            return 2;
        }
        DataFolder.Override(args[0]);
        var boardSize = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
        Log.WriteToConsole = false;

        var player = new Player(new PrivacyPolicy(), new Settings(), new Wallet(), new LevelProgression(), new GameplaySavedData());
        var preferences = EngineFacade.Preferences;
        var board = new ItemSaveData[boardSize];
        for (var round = 1; ; round++)
        {
            Round.Apply(round, player);
            player.Save();
            for (var i = 0; i < board.Length; i++) board[i] = Round.Item(round, i);
            preferences.SetString(ItemSaveDataJson.ItemsKey, ItemSaveDataJson.Write(board));
            preferences.SetString(Round.CounterKey, round.ToString(CultureInfo.InvariantCulture));
            preferences.Save();
            if (round == 1)
            {
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
            }
        }
    }
}
