using System.Diagnostics.CodeAnalysis;
using Core.Events;
using Scrapline.Engine.Scene;

/// <summary>
/// Shows, for one part slot of the car, the model that matches what is fitted: the bare part after the slot is
/// emptied, the stage model of a fitted item of template stage 1 to 4, and no model at all, not even the bare part,
/// for a fitted item of template stage 5.
/// </summary>
/// <remarks>
/// It goes by the template's <c>ConfigStage</c>, so an item grown past stage 5 still counts as stage 5 here.
/// </remarks>
public sealed class ModelSwitcher : Component
{
    [SuppressMessage("Style", "IDE1006", Justification = "The field keeps the name the game's design gives it.")]
    private readonly ItemType ItemType;
    private readonly SceneObject _baseModel;
    private readonly SceneObject _modelStage1;
    private readonly SceneObject _modelStage2;
    private readonly SceneObject _modelStage3;
    private readonly SceneObject _modelStage4;

    public ModelSwitcher(ItemType itemType, SceneObject baseModel, SceneObject modelStage1, SceneObject modelStage2, SceneObject modelStage3, SceneObject modelStage4)
    {
        ItemType = itemType;
        _baseModel = baseModel;
        _modelStage1 = modelStage1;
        _modelStage2 = modelStage2;
        _modelStage3 = modelStage3;
        _modelStage4 = modelStage4;
    }

    public void OnItemPlacedOnSpecialCell(object sender, ItemPlacedOnSpecialCell data)
    {
        if (data.Cell.ItemType != ItemType) return;
        ShowStage(data.Item.ItemConfig.ConfigStage);
    }

    public void OnItemReplacedOnSpecialCell(object sender, ItemReplacedOnSpecialCell data)
    {
        if (data.Cell.ItemType != ItemType) return;
        HideAllModels();
        _baseModel.SetActive(true);
    }

    public void HideAllModels()
    {
        _baseModel.SetActive(false);
        _modelStage1.SetActive(false);
        _modelStage2.SetActive(false);
        _modelStage3.SetActive(false);
        _modelStage4.SetActive(false);
    }

    /// <summary>
    /// Shows only the part model of <paramref name="stage"/> 1 to 4. The car has no stage-5 part model: for stage 5
    /// (and any other value) every model of the slot stays hidden, the bare part too.
    /// </summary>
    public void ShowStage(int stage)
    {
        HideAllModels();
        StageModel(stage)?.SetActive(true);
    }

    public void HideStage(int stage) => StageModel(stage)?.SetActive(false);

    protected override void OnCreated()
    {
        EventAggregator.Subscribe<ItemPlacedOnSpecialCell>(OnItemPlacedOnSpecialCell);
        EventAggregator.Subscribe<ItemReplacedOnSpecialCell>(OnItemReplacedOnSpecialCell);
    }

    protected override void OnDestroyed()
    {
        EventAggregator.Unsubscribe<ItemPlacedOnSpecialCell>(OnItemPlacedOnSpecialCell);
        EventAggregator.Unsubscribe<ItemReplacedOnSpecialCell>(OnItemReplacedOnSpecialCell);
    }

    private SceneObject? StageModel(int stage) => stage switch
    {
        1 => _modelStage1,
        2 => _modelStage2,
        3 => _modelStage3,
        4 => _modelStage4,
        _ => null,
    };
}
