using System.Numerics;
using Analytics;
using Core;
using Core.CameraLogic;
using Core.Gameplay;
using Core.Level;
using Core.Storage;
using Core.UI;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Storage;
using Scrapline.Scene.Cameras;
using Scrapline.Scene.Content;
using Scrapline.Scene.Levels;
using Scrapline.Scene.Models;
using Scrapline.Scene.Runner;
using Scrapline.Scene.Ui;
using Scrapline.Sound;

namespace Scrapline.Scene;

/// <summary>
/// The game's one scene, built from code and content/: the camera, the ground, the board with its 25 cells and the
/// car's four part cells, the car, the drag plane, the holders, the input, the rewards, the save trigger, and last the
/// composition root, whose creation starts the game. The same scene runs in the window and in the headless host.
/// </summary>
public sealed class GameScene
{
    /// <summary>Height of the invisible plane a dragged item glides over (the item floats a little above it).</summary>
    public const float DragPlaneHeight = 0.5f;

    /// <summary>The window's title.</summary>
    public const string Title = "Scrapline";

    /// <summary>The portrait screen the game is laid out for, in pixels; the window opens at its shape, fitted to the monitor.</summary>
    public static readonly Vector2 ReferenceScreenSize = new(540, 960);

    /// <summary>A headless host for the whole game: its reference screen, a fixed frame time and a seed.</summary>
    public static HeadlessHost CreateHeadlessHost(float frameTime = 1f / 60f, int? seed = 1234) =>
        new(frameTime, seed, ReferenceScreenSize);

    /// <summary>The game's window host, with the game's title, opening at the reference screen's shape fitted to the monitor.</summary>
    public static WindowHost CreateWindowHost() =>
        new((int)ReferenceScreenSize.X, (int)ReferenceScreenSize.Y, Title) { FitsMonitor = true };

    private GameScene()
    {
    }

    public Camera Camera { get; private init; } = null!;
    public CamerasManager CamerasManager { get; private init; } = null!;
    public MergePlatform MergePlatform { get; private init; } = null!;
    public Car Car { get; private init; } = null!;
    public CarModelParts? CarParts { get; private init; }
    public LevelObjects LevelObjects { get; private init; } = null!;
    public Templates Templates { get; private init; } = null!;
    public RewardManager RewardManager { get; private init; } = null!;
    public PlayerInput PlayerInput { get; private init; } = null!;
    public DragAndDrop DragAndDrop { get; private init; } = null!;
    public DragReleaseHandler DragReleaseHandler { get; private init; } = null!;

    /// <summary>Turns the cell under a dragged item red when letting go there would send the item home.</summary>
    public RefusedDropTint RefusedDropTint { get; private init; } = null!;
    public SaveTrigger SaveTrigger { get; private init; } = null!;
    public SaveProblemBanner SaveBanner { get; private init; } = null!;

    /// <summary>The dim with "PAUSED" shown while the game is paused.</summary>
    public PauseOverlay PauseOverlay { get; private init; } = null!;
    public GameScreens Screens { get; private init; } = null!;
    public DissolveManager DissolveManager { get; private init; } = null!;
    public Roulette Roulette { get; private init; } = null!;
    public Tutorial Tutorial { get; private init; } = null!;

    /// <summary>The hand of the tutorial's fight step: point it at the fight button once that button exists.</summary>
    public TutorialHand TutorialFightHand { get; private init; } = null!;
    public GameScope GameScope { get; private set; } = null!;

    /// <summary>The game's sounds and the component that plays them.</summary>
    public SoundCues SoundCues { get; private init; } = null!;

    public FirebaseAnalyticManager AnalyticManager { get; private set; } = null!;

    /// <summary>
    /// Builds the scene into <paramref name="world"/> and starts the game.
    /// </summary>
    /// <param name="lifecycle">The host's pause and quit reports: they save the player's data and the preferences.</param>
    /// <param name="withModels">False leaves out every model and effect (a headless run that nobody looks at).</param>
    /// <param name="clients">The analytics and social-platform clients; none keeps the events in memory.</param>
    public static GameScene Build(World world, IAppLifecycle lifecycle, bool withModels = true, AnalyticsClients? clients = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(lifecycle);
        world.ReferenceScreenSize = ReferenceScreenSize;

        var cameraObject = world.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent(new Camera { FieldOfView = BoardLayout.MergeCameraFieldOfView, NearClip = 0.3f, FarClip = 300f });
        world.MainCamera = camera;

        var board = BuildBoard(world, withModels);
        // Input reads the pointer before the drag and the car's steering follow it: components run in the order they were added.
        var input = world.CreateObject("Input");
        var playerInput = input.AddComponent(new PlayerInput());
        var dragAndDrop = input.AddComponent(new DragAndDrop
        {
            DragRaycastPlane = Layers.DragPlaneMask,
            ReleaseLayer = Layers.ReleaseMask,
            ItemLayer = Layers.ItemMask,
        });
        var releaseHandler = input.AddComponent(new DragReleaseHandler(dragAndDrop, board));
        // After the drag: it looks where the item has just been moved to.
        var refusedTint = input.AddComponent(new RefusedDropTint(dragAndDrop, releaseHandler, board));

        var (car, carParts) = CarRig.Build(world, withModels);
        var camerasManager = CameraRig.Build(world, car, withModels);

        var dragPlane = world.CreateObject("Drag Plane");
        dragPlane.Layer = Layers.DragPlane;
        dragPlane.Transform.Position = new Vector3(0, DragPlaneHeight, 0);
        dragPlane.AddComponent(new PlaneCollider());

        var levelObjects = new LevelObjects
        {
            ZombieHolder = world.CreateObject("Level"),
            ItemsHolder = world.CreateObject("Items"),
            Car = car,
        };
        CameraRig.Watch(camerasManager, levelObjects);

        Action<SceneObject, ItemConfig> itemModel = withModels ? ItemModels.Build : static (_, _) => { };
        var templates = ItemTemplateFactory.LoadTemplates(itemModel);
        templates.ZombieTemplates.Add(ZombieGroup.Template(withModels));
        // The level's layout brings its own ground, road and props; the first one is built when the game starts.
        var dissolve = LevelScene.Build(world, templates, board, levelObjects, withModels);
        var rewardTables = RewardContent.Load(templates);
        var rewards = world.CreateObject("Rewards").AddComponent(rewardTables.CreateRewardManager());
        var rouletteContent = RouletteContent.Load();
        rouletteContent.CheckRewards(rewardTables, ContentFiles.RewardsFile);
        var (tutorial, tutorialFightHand) = TutorialView.Build(world, board);

        var analyticsObject = world.CreateObject("Analytics");
        var analytics = clients ?? AnalyticsClients.InMemory();
        var appService = analyticsObject.AddComponent(new FirebaseAppService { Client = analytics.Analytics });
        var analyticManager = analyticsObject.AddComponent(new FirebaseAnalyticManager { Client = analytics.Analytics });
        analyticsObject.AddComponent(new FacebookLauncher { Client = analytics.Social });

        var app = world.CreateObject("App");
        var saveTrigger = app.AddComponent(new SaveTrigger());
        saveTrigger.AttachTo(lifecycle);
        // The preference file is read here, on every level, before any state can write it: a damaged one is moved
        // aside and told of now, never overwritten unseen by the first merge stage's board save.
        var preferences = EngineFacade.Preferences;
        preferences.AttachTo(lifecycle);
        var saveBanner = SaveProblemBanner.Build(world);
        var screens = GameScreens.Build(world, car, board, levelObjects);
        var roulette = RouletteView.Build(world, rouletteContent, templates, withModels ? new ItemPictures(world) : null, screens.UIManager.FinishView.RouletteWrapp);
        tutorialFightHand.PointAt(screens.FightButton);
        TutorialView.ShowWithMergePanel(tutorial, screens.UIManager.MergeUIView);
        foreach (var caption in TutorialView.Captions(tutorial)) screens.MergeLayout.AddCaption(caption);
        var soundCues = app.AddComponent(new SoundCues
        {
            _sounds = GameSounds.AddTo(world.Audio),
            _dragAndDrop = dragAndDrop,
            _car = car,
            _uiManager = screens.UIManager,
            _roulette = roulette,
        });

        var scene = new GameScene
        {
            Camera = camera,
            CamerasManager = camerasManager,
            MergePlatform = board,
            Car = car,
            CarParts = carParts,
            LevelObjects = levelObjects,
            Templates = templates,
            RewardManager = rewards,
            PlayerInput = playerInput,
            DragAndDrop = dragAndDrop,
            DragReleaseHandler = releaseHandler,
            RefusedDropTint = refusedTint,
            SaveTrigger = saveTrigger,
            SaveBanner = saveBanner,
            PauseOverlay = PauseCard.Build(world, lifecycle, screens.SoundSwitches),
            Screens = screens,
            DissolveManager = dissolve,
            Roulette = roulette,
            Tutorial = tutorial,
            TutorialFightHand = tutorialFightHand,
            SoundCues = soundCues,
        };

        // Last: creating the scope builds the container and starts the game, so everything it hands out must exist.
        scene.GameScope = app.AddComponent(new GameScope
        {
            _firebaseAppService = appService,
            _firebaseAnalyticManager = analyticManager,
            _camerasManager = camerasManager,
            _mergePlatform = board,
            _healthUIManager = screens.HealthUIManager,
            _uIManager = screens.UIManager,
            _dragAndDrop = dragAndDrop,
            _playerInput = playerInput,
            _rewardManager = rewards,
            _templates = templates,
            _levelObjects = levelObjects,
            _dragReleaseHandler = releaseHandler,
            _dissolveManager = dissolve,
            _tutorial = tutorial,
            _roulette = roulette,
            _soundSwitches = screens.SoundSwitches,
            _soundCues = soundCues,
        });
        scene.AnalyticManager = analyticManager;
        return scene;
    }

    private static MergePlatform BuildBoard(World world, bool withModels)
    {
        var boardObject = world.CreateObject("Board");
        if (withModels) CellModels.BuildBoardBase(boardObject);
        var cells = new List<Cell>(BoardLayout.CellCount);
        for (var index = 0; index < BoardLayout.CellCount; index++)
        {
            var slot = PartSlots.AtCell(index);
            var type = slot?.ItemType ?? ItemType.Default;
            var size = BoardLayout.CellSizeOf(index);
            var obj = world.CreateObject(type == ItemType.Default ? $"Cell {index}" : $"{type} cell", boardObject.Transform);
            obj.Layer = Layers.Cells;
            obj.Transform.Position = BoardLayout.CellPosition(index);
            obj.AddComponent(new BoxCollider { Size = new Vector3(size, 0.1f, size), Center = new Vector3(0, -0.05f, 0) });
            var anchor = world.CreateObject("Anchor", obj.Transform);
            anchor.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
            var cell = obj.AddComponent(new Cell { Index = index, ItemType = type, ItemAnchor = anchor.Transform });
            if (withModels) CellModels.Build(cell);
            cells.Add(cell);
        }
        var board = boardObject.AddComponent(new MergePlatform());
        board.SetCells(cells);
        return board;
    }
}
