using Scrapline.Engine.Scene;

namespace Core.Tools;

/// <summary>Two screen anchors set by the scene builder: where the wallet sits and where the carpet-clean effect aims.</summary>
public class PositionsHolder : Component
{
    public Transform? WalletRect;
    public Transform? CarpetCleanPoint;
}
