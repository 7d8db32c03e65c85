using Scrapline.Engine.Scene;

namespace Scrapline.Scene.Models;

/// <summary>The models of one part slot of the car: the bare part and the fitted part of stages 1 to 4.</summary>
public sealed class CarPartModels
{
    public CarPartModels(SceneObject baseModel, SceneObject stage1, SceneObject stage2, SceneObject stage3, SceneObject stage4)
    {
        Base = baseModel;
        Stage1 = stage1;
        Stage2 = stage2;
        Stage3 = stage3;
        Stage4 = stage4;
    }

    public SceneObject Base { get; }
    public SceneObject Stage1 { get; }
    public SceneObject Stage2 { get; }
    public SceneObject Stage3 { get; }
    public SceneObject Stage4 { get; }

    /// <summary>The model of <paramref name="stage"/> 1–4, or null for any other stage.</summary>
    public SceneObject? Stage(int stage) => stage switch
    {
        1 => Stage1,
        2 => Stage2,
        3 => Stage3,
        4 => Stage4,
        _ => null,
    };
}
