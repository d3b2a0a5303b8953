using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The built-in player used by --bot, soak tests and benchmarks. It plays only through what a person has: the
/// named axes and buttons, the pointer and the menu buttons pressed by name. It reads the scene as a player reads
/// the screen (which panel shows, where soldiers stand, what the ammo counter says) and never calls game code.
/// It is an engine frame system rather than a scene object: it outlives every scene reload without re-attaching,
/// no game search (tags, overlaps, button lists, dumps) ever finds it, and because systems run after the frame's
/// callbacks it sees the frame's final state and its inputs land in the next frame's physics steps.
/// Its choices come from its own generator, seeded once from the engine's at start, so a seeded run repeats.
/// </summary>
public sealed partial class PlayerBot : IFrameSystem
{
    readonly Engine engine;
    readonly SharedRandom random;

    int boundLoad = -1;
    GameSetUp? setup;
    MainController? controller;
    UiButton? start, tutorialNext, rateDismiss, deathBack;
    // The button the bot means to press and when: a person takes a moment to read a panel before clicking.
    UiButton? pending;
    double pressAt;

    PlayerBot(Engine engine, int seed, BotSkill skill)
    {
        this.engine = engine;
        random = new SharedRandom(seed);
        Skill = skill;
    }

    /// <summary>How this bot plays.</summary>
    public BotSkill Skill { get; }
    bool Novice => Skill == BotSkill.Novice;
    bool Newcomer => Skill == BotSkill.Newcomer;

    /// <summary>Menu presses made (every button, every screen).</summary>
    public int Presses { get; private set; }

    /// <summary>Adds a bot to the engine; it takes over from the next frame, whatever scene is showing.</summary>
    public static PlayerBot Start(Engine engine, BotSkill skill = BotSkill.Expert)
    {
        var bot = new PlayerBot(engine, engine.Random.Range(1, int.MaxValue), skill);
        engine.AddSystem(bot);
        return bot;
    }

    /// <summary>Called by the engine once per frame, after the frame callbacks.</summary>
    public void OnFrame(Engine e)
    {
        if (!Bind()) return;
        if (!arenaRead) ReadArena();
        if (Menus()) { Release(); return; }
        if (InPlay()) Play();
        else Release();
    }

    /// <summary>Finds the game brain of the current scene; false until its start-up has run.</summary>
    bool Bind()
    {
        if (engine.Scenes.LoadCount != boundLoad)
        {
            boundLoad = engine.Scenes.LoadCount;
            setup = null;
            pending = null;
            ForgetScene();
        }
        if (setup != null && !setup.IsDestroyed) return setup.GameDataFile != null && controller != null;
        setup = engine.FindWithTag(GameTags.GameBrain)?.GetComponent<GameSetUp>();
        if (setup == null) return false;
        controller = engine.FindWithTag(Tags.MainCamera)?.GetComponent<MainController>();
        start = engine.Ui.FindButton(ButtonNames.StartButton);
        tutorialNext = engine.Ui.FindButton(ButtonNames.TutorialNextButton);
        rateDismiss = engine.Ui.FindButton(ButtonNames.RateDismissButton);
        deathBack = engine.Ui.FindButton(ButtonNames.DeathMenuBackButton);
        return setup.GameDataFile != null && controller != null;
    }

    /// <summary>Deals with whatever panel asks for a click; true while one does (or one was just clicked).</summary>
    bool Menus()
    {
        // The rating prompt comes over the dying hero; the tutorial over the first match; then the death menu and the main menu.
        var want = Showing(rateDismiss) ? rateDismiss
            : Showing(tutorialNext) ? tutorialNext
            : Showing(deathBack) ? deathBack
            : Showing(start) ? start
            : null;
        if (want == null)
        {
            pending = null;
            return false;
        }
        double now = engine.Time.RealSeconds;
        if (want != pending)
        {
            pending = want;
            pressAt = now + random.Range(0.25f, 0.8f);
            return true;
        }
        if (now < pressAt) return true;
        pending = null;
        if (engine.Ui.PressButton(want.SceneObject.Name)) Presses++;
        if (want == start) ForgetPlay();
        return true;
    }

    static bool Showing(UiButton? b) => b != null && !b.IsDestroyed && b.IsActiveAndEnabled && b.Interactable;

    /// <summary>The hero is alive in a match and the play controls show.</summary>
    bool InPlay()
        => controller!.IsIngame && controller.Health > 0 && controller.Character != null && !controller.Character.IsDestroyed
           && setup!.Controls != null && setup.Controls.ActiveInHierarchy;

    /// <summary>Lets go of the sticks: no axis held.</summary>
    void Release()
    {
        var input = engine.Input;
        input.SetAxis(ButtonNames.Horizontal, 0);
        input.SetAxis(ButtonNames.Vertical, 0);
    }

    /// <summary>Pushes the movement stick toward a world direction on the floor (length 1 for full speed, 0 to stand).</summary>
    void Steer(Vector3 worldDirection)
    {
        // The hero moves toward (-x, 0, -y) for stick values (x, y).
        var input = engine.Input;
        input.SetAxis(ButtonNames.Horizontal, -worldDirection.X);
        input.SetAxis(ButtonNames.Vertical, -worldDirection.Z);
    }
}
