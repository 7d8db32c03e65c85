/*
 * Checks StateHash from both sides on a real headless game. One test computes the fingerprint,
 * makes a single named change through Apply and expects a different value; the other makes changes
 * too small to count and expects the same value. No frame is stepped between the compared
 * computations, so the game's own progress cannot cause a difference.
 */
using System.Numerics;
using Core.Gameplay;
using Core.PlayerModule;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Game.Tests.Startup;
using Scrapline.Scene;
using Xunit;

namespace Scrapline.Game.Tests.Autoplay;

/// <summary>The state fingerprint sees every part of the state it covers, and nothing below its rounding.</summary>
public sealed class AutoplayStateHashTests : ProcessStateTest
{
    /// <summary>
    /// Each text is also a case label in Apply, so a new row needs a matching case there.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "an item one stage up",
        "an item on another cell",
        "the car moved sideways",
        "the car hit",
        "the car wrecked",
        "a zombie moved",
        "a zombie dead",
        "a zombie hurt",
        "the next level",
        "a dollar more",
        "a gemstone more",
    };

    private static void Apply(GameScene scene, string change)
    {
        var services = scene.GameScope.Services!;
        var zombies = new List<Zombie>();
        scene.LevelObjects.ZombieHolder!.GetComponentsInChildren(zombies);
        // Relies on the starting board holding at least one item, since First throws when there is
        // none.
        var taken = scene.MergePlatform.Cells.First(c => c.Item != null);
        switch (change)
        {
            case "an item one stage up":
                taken.Item!.Stage++;
                break;
            case "an item on another cell":
                // Chosen while the item still occupies its own cell, so the target cannot be that
                // same cell.
                var free = scene.MergePlatform.Cells.First(c => c.IsFree && c.ItemType == ItemType.Default);
                var item = taken.Item!;
                taken.Free();
                free.SetItem(item);
                break;
            case "the car moved sideways":
                // The rounding test below calls 2e-6 a fiftieth of the step, which makes the step
                // 1e-4. This move is therefore ten steps and must show.
                scene.Car.Transform.Position += new Vector3(0.001f, 0, 0);
                break;
            case "the car hit":
                scene.Car.Health.Value--;
                break;
            case "the car wrecked":
                scene.Car.IsCrashed = true;
                break;
            case "a zombie moved":
                // The last zombie is moved, so a fingerprint that covered only the first few would
                // fail.
                zombies[^1].Transform.Position += new Vector3(0, 0, 0.001f);
                break;
            case "a zombie dead":
                zombies[0].IsDead = true;
                break;
            case "a zombie hurt":
                zombies[0].TakeDamage(0.5f);
                break;
            case "the next level":
                var level = services.GetRequiredService<ILevelProgression>();
                level.SetLevelNumber(level.CurrentLevel.Value + 1);
                break;
            case "a dollar more":
                services.GetRequiredService<IWallet>().AddMoney(MoneyType.Dollars, 1);
                break;
            case "a gemstone more":
                services.GetRequiredService<IWallet>().AddMoney(MoneyType.Gemstone, 1);
                break;
            default:
                throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_part_of_the_state_changes_the_fingerprint(string change)
    {
        using var game = HeadlessGame.Start();
        game.Host.Run(1f);
        var hash = new StateHash(game.Scene);
        var before = hash.Compute();
        // Computing twice without a change must agree; otherwise the difference after Apply would
        // prove nothing.
        Assert.Equal(before, hash.Compute());
        Apply(game.Scene, change);
        Assert.NotEqual(before, hash.Compute());
    }

    [Fact]
    public void A_move_below_the_rounding_leaves_the_fingerprint_alone()
    {
        using var game = HeadlessGame.Start();
        game.Host.Run(1f);
        var car = game.Scene.Car.Transform;
        // Put the car on a grid point first, so a nudge of a fiftieth of the rounding step cannot cross a boundary.
        car.Position = new Vector3(1.5f, 0f, -2.25f);
        var hash = new StateHash(game.Scene);
        var before = hash.Compute();
        // Floats near 1.5 lie about 1.2e-7 apart, so the nudge really changes the stored position
        // and only the rounding can hide it.
        car.Position = new Vector3(1.5f + 2e-6f, 0f, -2.25f);
        Assert.Equal(before, hash.Compute());
        // Negative and positive zero compare equal but have different bits, so a fingerprint taken
        // from the raw bits would tell them apart.
        car.Position = new Vector3(-0f, 0f, -2.25f);
        var negativeZero = hash.Compute();
        car.Position = new Vector3(0f, 0f, -2.25f);
        Assert.Equal(negativeZero, hash.Compute());
    }
}
