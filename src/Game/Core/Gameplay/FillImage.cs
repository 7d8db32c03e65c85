using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;
using Scrapline.Engine.UI;

namespace Core.Gameplay;

/// <summary>An image whose fill runs from where it stands to full, over and over.</summary>
public sealed class FillImage : Component
{
    internal float _fillTime = 1f;
    internal LoopType _loopType = LoopType.Restart;
    internal Image _image = null!;

    protected override void OnFirstFrame() => World.Tweens.Float(_image, 1f, _fillTime).SetLoops(-1, _loopType);
}
