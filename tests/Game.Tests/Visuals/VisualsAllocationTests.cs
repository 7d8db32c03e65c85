/*
 * Dresses a board with modelled items and switched-on car effects, lets it run, then checks that
 * 120 further frames allocate nothing on the calling thread.
 */
using Core.Events;
using Core.Gameplay;
using Xunit;

namespace Scrapline.Game.Tests.Visuals;

public sealed class VisualsAllocationTests : ProcessStateTest
{
    [Fact]
    public void A_dressed_board_with_glowing_items_and_running_effects_allocates_nothing_per_frame()
    {
        var v = VisualBoard.Create();
        v.Put(ItemType.Gun, 3, 26);
        v.Put(ItemType.Shield, 4, 27);
        var glowing = v.Put(ItemType.Wheel, 5, 4);
        glowing.Stage = 7;
        for (var i = 0; i < 12; i++) v.Put((ItemType)(1 + i % 4), 1 + i % 5, 5 + i);
        v.Car.Smoke.SetActive(true);
        v.Car.Fire.SetActive(true);
        v.Car.LevelUpEffect.Play();
        // Runs ahead of the window so first-use allocations stay out of the count.
        v.Board.Host.Run(2f);

        var allocated = Allocations.Measure(() => v.Board.Host.Step(120));

        Assert.Equal(0, allocated);
    }
}
