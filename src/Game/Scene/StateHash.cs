using System.Numerics;
using Core.Gameplay;
using Core.PlayerModule;
using Microsoft.Extensions.DependencyInjection;

namespace Scrapline.Scene;

/// <summary>
/// One 64-bit fingerprint of what the game decides: the board (every cell's type and stage), the car (position,
/// health, wrecked or not), the zombies of the level (position, alive, health left), the level number and the
/// wallet. Two runs that decide the same things give the same sequence of fingerprints; the first one that differs
/// says where they parted.
/// </summary>
/// <remarks>
/// FNV-1a over a fixed byte order; floats are rounded to 1e-4 first, so a difference far below what play can show
/// does not count, and −0 reads as 0. Computing one allocates nothing once the zombie list has grown to the level's
/// group.
/// </remarks>
public sealed class StateHash
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;
    private const float Resolution = 1e4f;

    private readonly GameScene _scene;
    private readonly List<Zombie> _zombies = new(64);
    private ILevelProgression? _level;
    private IWallet? _wallet;
    private ulong _hash;

    public StateHash(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _scene = scene;
    }

    /// <summary>The fingerprint of the game as it stands now.</summary>
    public ulong Compute()
    {
        _hash = OffsetBasis;
        var cells = _scene.MergePlatform.Cells;
        Add(cells.Count);
        for (var i = 0; i < cells.Count; i++)
        {
            var item = cells[i].Item;
            if (item == null || item.IsDestroyed)
            {
                Add(-1);
                continue;
            }
            Add((int)item.ItemConfig.ItemType);
            Add(item.Stage);
        }

        var car = _scene.Car;
        Add(car.Transform.Position);
        Add(car.Health.Value);
        Add(car.IsCrashed ? 1 : 0);

        _zombies.Clear();
        _scene.LevelObjects.ZombieHolder?.GetComponentsInChildren(_zombies);
        Add(_zombies.Count);
        for (var i = 0; i < _zombies.Count; i++)
        {
            var zombie = _zombies[i];
            if (zombie.IsDestroyed)
            {
                Add(-1);
                continue;
            }
            Add(zombie.Transform.Position);
            Add(zombie.IsDead ? 0 : 1);
            Add(zombie.HealthLeft);
        }

        var services = _scene.GameScope.Services;
        if (services != null)
        {
            _level ??= services.GetRequiredService<ILevelProgression>();
            _wallet ??= services.GetRequiredService<IWallet>();
            Add(_level.CurrentLevel.Value);
            Add(_wallet.GetMoneyCount(MoneyType.Dollars));
            Add(_wallet.GetMoneyCount(MoneyType.Gemstone));
        }
        return _hash;
    }

    private void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    private void Add(float value) => Add(MathF.Round(value * Resolution) is var r && r == 0f ? 0L : (long)r);

    private void Add(int value) => Add((long)value);

    private void Add(long value)
    {
        var v = unchecked((ulong)value);
        for (var b = 0; b < 8; b++)
        {
            _hash ^= (v >> (b * 8)) & 0xFF;
            _hash = unchecked(_hash * Prime);
        }
    }
}
