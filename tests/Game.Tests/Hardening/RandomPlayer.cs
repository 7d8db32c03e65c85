using System.Numerics;
using System.Text;
using Core.Gameplay;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Input;
using Scrapline.Engine.UI;
using Scrapline.Scene;

namespace Scrapline.Game.Tests.Hardening;

/// <summary>
/// A player with one finger and no plan: once a frame it may press, drag or let go at a random screen point (over the
/// board, over whatever button is drawn, anywhere on the screen or off it), resize the window, pause and resume with
/// Esc, minimise the window for a while, or press F11 or Enter. Everything it does comes from one seed, and the last few things it did are
/// kept for a failure message.
/// </summary>
internal sealed class RandomPlayer
{
    private const int TrailLength = 24;

    private readonly Random _random;
    private readonly HeadlessHost _host;
    private readonly GameScene _scene;
    private readonly Queue<string> _trail = new();
    private readonly List<Button> _buttons = new();
    private bool _down;
    private int _holdFrames;
    private Vector2 _target;
    private bool _aimedAtButton;
    private int _pausedFrames = -1;
    private int _minimisedFrames = -1;

    public RandomPlayer(int seed, HeadlessHost host, GameScene scene)
    {
        _random = new Random(seed);
        _host = host;
        _scene = scene;
        var ui = scene.Screens.UIManager;
        _buttons.Add(ui.MergeUIView.StartFightButton);
        _buttons.Add(ui.FinishView.NextLevelButton);
        _buttons.Add(ui.FinishView.RestartLevelButton);
    }

    /// <summary>The last things the player did, oldest first.</summary>
    public string Trail => string.Join("; ", _trail);

    /// <summary>Decides what the finger, the keys and the window do before frame <paramref name="frame"/>.</summary>
    public void Act(int frame)
    {
        if (_random.Next(2000) == 0)
        {
            // Now and then a sliver of a window, as a user dragging its edge gets.
            var size = _random.Next(8) == 0
                ? new Vector2(_random.Next(0, 60), _random.Next(0, 60))
                : new Vector2(_random.Next(240, 1600), _random.Next(240, 1600));
            _host.ScreenSize = size;
            Note(frame, $"screen {size.X}x{size.Y}");
        }
        PauseOrResume(frame);
        if (_random.Next(3000) == 0)
        {
            // Fullscreen and back, or a stray Enter.
            var key = _random.Next(2) == 0 ? Key.F11 : Key.Enter;
            _host.PressKey(key);
            Note(frame, $"{key}");
        }
        if (_down) DragOrLetGo(frame);
        else if (_random.Next(10) == 0) Press(frame);
    }

    private void PauseOrResume(int frame)
    {
        if (_pausedFrames > 0 && --_pausedFrames == 0)
        {
            _host.PressKey(Key.Escape);
            _pausedFrames = -1;
            Note(frame, "Esc (resume)");
        }
        else if (_pausedFrames < 0 && _random.Next(1500) == 0)
        {
            _host.PressKey(Key.Escape);
            _pausedFrames = _random.Next(1, 180);
            Note(frame, $"Esc (pause for {_pausedFrames})");
        }

        if (_minimisedFrames > 0 && --_minimisedFrames == 0)
        {
            _host.RaisePause(false);
            _minimisedFrames = -1;
            Note(frame, "restored");
        }
        else if (_minimisedFrames < 0 && _random.Next(4000) == 0)
        {
            _host.RaisePause(true);
            _minimisedFrames = _random.Next(1, 120);
            Note(frame, $"minimised for {_minimisedFrames}");
        }
    }

    private void Press(int frame)
    {
        _aimedAtButton = false;
        var point = PickPoint(out var onButton, out var pressed);
        _aimedAtButton = onButton;
        _host.Press(point);
        _down = true;
        // Taps, short drags and long holds; a button is tapped and let go where it was pressed.
        _holdFrames = onButton ? _random.Next(0, 6) : _random.Next(0, 5) == 0 ? 0 : _random.Next(1, 90);
        _target = pressed != null && _random.Next(4) != 0 ? DropPoint(pressed) : PickPoint(out _, out _);
        Note(frame, $"press {Show(point)}{(onButton ? " (button)" : "")}, hold {_holdFrames}");
        if (_holdFrames == 0) LetGo(frame, sameFrame: true);
    }

    private void DragOrLetGo(int frame)
    {
        if (--_holdFrames <= 0)
        {
            LetGo(frame, sameFrame: false);
            return;
        }
        if (_aimedAtButton || _random.Next(3) != 0) return;
        // Glide toward the target with a little shake, now and then jump to a new one.
        if (_random.Next(60) == 0) _target = PickPoint(out _, out _);
        var p = _host.World.Pointer.Position;
        var step = (_target - p) * 0.2f + new Vector2(_random.Next(-6, 7), _random.Next(-6, 7));
        _host.Move(p + step);
    }

    private void LetGo(int frame, bool sameFrame)
    {
        _down = false;
        if (!_aimedAtButton && _random.Next(3) == 0)
        {
            var at = PickPoint(out _, out _);
            _host.Release(at);
            Note(frame, $"release at {Show(at)}{(sameFrame ? " (same frame)" : "")}");
        }
        else
        {
            _host.Release();
            Note(frame, sameFrame ? "release (same frame)" : "release");
        }
    }

    /// <summary>A point to press or move to; <paramref name="cell"/> is the cell aimed at, if any.</summary>
    private Vector2 PickPoint(out bool onButton, out Cell? cell)
    {
        onButton = false;
        cell = null;
        var screen = _host.ScreenSize;
        var roll = _random.Next(20);
        if (roll < 1 && DrawnButton() is { } button)
        {
            var b = button.SceneObject.GetComponent<UiRect>()!.ScreenBounds;
            onButton = true;
            return new Vector2(b.X + (float)_random.NextDouble() * b.Width, b.Y + (float)_random.NextDouble() * b.Height);
        }
        if (roll < 15)
        {
            // Mostly on an item, where a drag begins.
            var cells = _scene.MergePlatform.Cells;
            cell = cells[_random.Next(cells.Count)];
            if (_random.Next(5) != 0)
            {
                var start = _random.Next(cells.Count);
                for (var i = 0; i < cells.Count; i++)
                {
                    if (cells[(start + i) % cells.Count].Item == null) continue;
                    cell = cells[(start + i) % cells.Count];
                    break;
                }
            }
            var lifted = cell.getItemTransform().Position + new Vector3(0, _random.Next(3) == 0 ? 0f : 0.4f, 0);
            return Jitter(Screen(lifted), 12);
        }
        if (roll < 18) return new Vector2((float)_random.NextDouble() * screen.X, (float)_random.NextDouble() * screen.Y);
        return new Vector2(_random.Next(-300, (int)screen.X + 300), _random.Next(-300, (int)screen.Y + 300));
    }

    /// <summary>Where a finger that picked up the item on <paramref name="from"/> would carry it: its twin, a free cell, the car.</summary>
    private Vector2 DropPoint(Cell from)
    {
        var cells = _scene.MergePlatform.Cells;
        var item = from.Item;
        Cell? to = null;
        var roll = _random.Next(10);
        if (roll < 5 && item != null)
        {
            var start = _random.Next(cells.Count);
            for (var i = 0; i < cells.Count && to == null; i++)
            {
                var c = cells[(start + i) % cells.Count];
                if (c != from && c.Item is { } other && other.Stage == item.Stage && other.ItemConfig.ItemType == item.ItemConfig.ItemType) to = c;
            }
        }
        else if (roll < 6)
        {
            return Jitter(Screen(_scene.Car.Transform.Position + new Vector3(0, 0.5f, 0)), 20);
        }
        to ??= cells[_random.Next(cells.Count)];
        var p = to.Transform.Position;
        return Jitter(Screen(new Vector3(p.X, GameScene.DragPlaneHeight, p.Z)), 10);
    }

    private Vector2 Screen(Vector3 world)
    {
        var s = _scene.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private Vector2 Jitter(Vector2 p, int by) => p + new Vector2(_random.Next(-by, by + 1), _random.Next(-by, by + 1));

    private Button? DrawnButton()
    {
        var start = _random.Next(_buttons.Count);
        for (var i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[(start + i) % _buttons.Count];
            if (b.SceneObject.ActiveInHierarchy) return b;
        }
        return null;
    }

    private void Note(int frame, string what)
    {
        if (_trail.Count == TrailLength) _trail.Dequeue();
        _trail.Enqueue($"{frame}: {what}");
    }

    private static string Show(Vector2 p) => new StringBuilder().Append((int)p.X).Append(',').Append((int)p.Y).ToString();
}
