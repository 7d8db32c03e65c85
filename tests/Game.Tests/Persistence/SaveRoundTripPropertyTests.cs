/*
 * Searches for a sequence of game actions whose result does not survive a save and a new launch.
 * CsCheck draws up to 30 operations per sample, each is applied to a fresh player, and the values
 * in memory are compared with those a relaunched player reads. Saves may also fall in the middle
 * of a sequence, so overwriting an existing file is covered.
 */
using Core.PlayerModule;
using CsCheck;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Persistence;

public sealed class SaveRoundTripPropertyTests : ProcessStateTest
{
    /// <summary>One thing the game may do to the saved modules between two saves.</summary>
    public readonly record struct Operation(string Kind, MoneyType Money, int Amount)
    {
        /// <summary>
        /// Amount is read differently per kind: a sum of money, a level number, or for the tutorial
        /// just its parity, so 4 sets the flag and 7 clears it. The result of TryToSpend is
        /// ignored, since a refused spend is a valid step too.
        /// </summary>
        public void ApplyTo(Player player)
        {
            switch (Kind)
            {
                case "add": player.Wallet.AddMoney(Money, Amount); break;
                case "spend": player.Wallet.TryToSpend(Money, Amount); break;
                case "level": player.LevelProgression.SetLevelNumber(Amount); break;
                case "next level": player.LevelProgression.SetLevelNumber(player.LevelProgression.CurrentLevel.Value + 1); break;
                case "tutorial": player.GameplaySavedData.MergeTutorialCompleted = Amount % 2 == 0; break;
                case "save": player.Save(); break;
            }
        }
    }

    /// <summary>
    /// Added sums span all of int, negatives included, while spends stay between -5 and 5000 and
    /// set levels start at 1.
    /// </summary>
    private static readonly Gen<Operation> Operations = Gen.OneOf(
        Gen.Select(Gen.Enum<MoneyType>(), Gen.Int, (m, a) => new Operation("add", m, a)),
        Gen.Select(Gen.Enum<MoneyType>(), Gen.Int[-5, 5000], (m, a) => new Operation("spend", m, a)),
        Gen.Int[1, int.MaxValue].Select(l => new Operation("level", default, l)),
        Gen.Const(new Operation("next level", default, 0)),
        Gen.Int.Select(a => new Operation("tutorial", default, a)),
        Gen.Const(new Operation("save", default, 0)));

    [Fact]
    public void Any_sequence_of_wallet_and_level_changes_survives_a_save_and_a_new_launch_unchanged()
    {
        Operations.Array[0, 30].Sample(
            operations =>
            {
                // A whole launch per sample, on the thread that runs it: the data folder and the log are process-wide.
                ProcessState.Reset();
                using var fx = new PersistenceFixture();
                var player = PersistenceFixture.NewPlayer();
                foreach (var operation in operations) operation.ApplyTo(player);
                // Taken before the last save, so the comparison is with what the game held and not
                // with what Save left behind.
                var before = PlayerValues.Of(player);

                player.Save();

                Assert.Equal(before, PlayerValues.Of(fx.Relaunch()));
                Assert.Empty(fx.Errors);
            },
            iter: 150,
            threads: 1);
    }
}
