/*
 * Makes the menu screens as children of one canvas, and a preview camera outside it, when Build is
 * called. Each screen method starts from Layer or FullPanel, fills it through the small Button,
 * Text, CardPanel and PointsBadge helpers, and stores the objects that change later in setup.View
 * or in the settings component that owns the screen. Button presses run handlers on GameSetUp,
 * AddScript, SoundSettings, ControlsSettings or an engine system, so hardly any game logic lives
 * here. The order of calls in Build matters, because it decides which screen covers which and
 * which objects exist when a later method runs.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>Builds every menu panel on the 1280x720 canvas and binds its buttons to the game-flow controller.</summary>
public static class MenuBuilder
{
    /// <summary>
    /// The fourth value is opacity, so the column lets some of the arena behind it show through.
    /// Cards use a higher one, 0.94, because small text has to be read on them.
    /// </summary>
    static readonly Rgba Backdrop = new(0.05f, 0.06f, 0.09f, 0.82f);
    static readonly Rgba Card = new(0.10f, 0.12f, 0.17f, 0.94f);
    /// <summary>
    /// Accent and AccentText belong together: a primary button is filled with the bright one and
    /// captioned in the dark one, so a change to either has to keep the two in contrast. Both are
    /// internal, so other classes of the assembly can match the menus.
    /// </summary>
    internal static readonly Rgba Accent = Rgba.FromBytes(255, 184, 28);
    internal static readonly Rgba AccentText = Rgba.FromBytes(24, 20, 10);
    internal static readonly Rgba ButtonColor = new(0.20f, 0.24f, 0.32f, 0.96f);
    static readonly Rgba Muted = new(0.72f, 0.76f, 0.84f);
    static readonly Rgba Danger = Rgba.FromBytes(206, 62, 52);

    /// <summary>
    /// Anchors are fractions of the parent, x from left to right and y from top to bottom. The same
    /// point of the element is placed there and then moved by the offset, whose y grows downwards.
    /// For example BottomRight with offset (-24, -24) leaves a gap of 24 to both edges, and Top
    /// with (0, 190) centres an element whose upper edge is 190 down.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    /// <summary>
    /// Expects setup.Heroes and setup.DeveloperPage to be filled in already, as MainScene does: the
    /// tutorial slides are made from the heroes, and the last row of the main menu is laid out by
    /// whether there is a developer page.
    /// </summary>
    public static void Build(Engine engine, GameSetUp setup, AddScript ads)
    {
        var canvas = engine.CreateUiRoot("Canvas", 10);
        // Hierarchy order is draw order and the order buttons are listed in: the main menu comes first,
        // the play controls sit under every panel that can open over them.
        MainMenu(canvas, setup, ads);
        HeroSelector(canvas, setup);
        MapSelector(canvas, setup);
        // The play layer has to exist before SoundMenu runs, which hands setup.Controls to the
        // sound settings, and before MainScene passes it to PlayerKit.Build once this method
        // returns.
        setup.View.Controls = ControlsLayer(canvas, setup);
        // An empty layer directly above the play controls; nothing is put in it here. It is a
        // different object from the "Controls" play layer and from the "ControlsMenu" key-binding
        // screen.
        setup.View.ControlsPanel = Layer(canvas, "ControlsPanel");
        DeathMenu(canvas, setup);
        InGameMenu(canvas, setup);
        // Built ahead of the graphics, sound and controls screens because its buttons open them
        // without closing it. Moved after them, its backdrop would lie on top of the screen just
        // opened and take the clicks meant for it.
        PauseSettings(canvas, setup);
        GraphicsMenu(canvas, setup);
        SoundMenu(canvas, setup);
        ControlsMenu(canvas, setup);
        Tutorials(canvas, setup);
        RatePrompt(canvas, setup);
        HeroPreview(engine, setup);
    }

    /// <summary>A full-canvas group: an invisible panel, so it counts (and is listed) as a panel, that lets the pointer through.</summary>
    static SceneObject Layer(SceneObject canvas, string name)
    {
        var o = canvas.CreateChild(name);
        // The pointer is let through by this one rect. Buttons placed in the layer have rects of
        // their own and still take clicks, which is how PLAY works inside the MainMenu layer.
        o.AddComponent<UiRect>().Fill().RaycastTarget = false;
        o.AddComponent<UiPanel>().Color = Rgba.Clear;
        return o;
    }

    /// <summary>A full-canvas screen with a backdrop that takes the pointer, so nothing behind it can be clicked.</summary>
    static SceneObject FullPanel(SceneObject canvas, string name, Rgba color)
    {
        var o = canvas.CreateChild(name);
        // The rect keeps its default pointer handling, in contrast to Layer, and that is what
        // shields the screens behind. Passing a fainter colour changes the look but not the
        // shielding.
        o.AddComponent<UiRect>().Fill();
        o.AddComponent<UiPanel>().Color = color;
        return o;
    }

    /// <summary>
    /// Creates the button through AddButton, then restyles the panel and caption that come with it.
    /// A primary button gets the accent fill and dark caption, any other the grey fill. A caller
    /// that wants another fill has to set it on the returned button, as the video button does,
    /// since the colour is written here.
    /// </summary>
    static UiButton Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, Action onClick, bool primary = false, float fontSize = 28)
    {
        var b = parent.AddButton(name, caption, anchor, offset, size, fontSize);
        var panel = b.GetComponent<UiPanel>()!;
        panel.Color = primary ? Accent : ButtonColor;
        panel.Roundness = 0.25f;
        if (primary) b.Caption!.Color = AccentText;
        b.OnClick.Add(onClick);
        return b;
    }

    /// <summary>
    /// A missing colour means white. It is nullable because a struct such as Rgba.White cannot be a
    /// default parameter value.
    /// </summary>
    static UiLabel Text(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 offset, Vector2 box, Rgba? color = null, TextAlign align = TextAlign.Center)
    {
        var l = parent.AddLabel(name, text, size, anchor, offset, box, align);
        l.Color = color ?? Rgba.White;
        return l;
    }

    /// <summary>
    /// Returns the panel's scene object, not the panel, because callers use it as the parent of
    /// further elements. Offsets given to those children are then measured from the card's edges,
    /// not from the canvas.
    /// </summary>
    static SceneObject CardPanel(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var p = parent.AddPanel(name, Card, anchor, offset, size);
        p.Roundness = 0.06f;
        p.BorderWidth = 2;
        p.BorderColor = new Rgba(1, 1, 1, 0.12f);
        return p.SceneObject;
    }

    /// <summary>
    /// Returns the number label, which starts empty, so the caller can keep it and write the
    /// points. The coin spans 14 to 48 and the text starts at 58; with a width of 200 the text box
    /// is 130 wide and ends at 188, leaving 12 before the rounded end.
    /// </summary>
    static UiLabel PointsBadge(SceneObject parent, string name, Vector2 anchor, Vector2 offset, float width)
    {
        var badge = parent.AddPanel(name + "Badge", Card, anchor, offset, new Vector2(width, 56));
        badge.Roundness = 0.5f;
        badge.SceneObject.AddImage("Coin", Sprite.Icon("coin", Accent), Left, new Vector2(14, 0), new Vector2(34, 34));
        return Text(badge.SceneObject, name, "", 28, Left, new Vector2(58, 0), new Vector2(width - 70, 44), Accent, TextAlign.Left);
    }

    /// <summary>
    /// The column is laid out by a running y: PLAY covers 190 to 268, the next row starts at 286,
    /// and each later row is 74 further on, which leaves 12 between rows of 62. The last row ends
    /// at 644, so one more would reach 718 and run into the version label.
    /// </summary>
    static void MainMenu(SceneObject canvas, GameSetUp setup, AddScript ads)
    {
        var menu = Layer(canvas, "MainMenu");
        setup.View.MainMenu = menu;
        var side = menu.AddPanel("Side", Backdrop, Left, Vector2.Zero, new Vector2(440, 720));
        side.SceneObject.GetComponent<UiRect>()!.FullHeight = true;
        var s = side.SceneObject;
        Text(s, "Title", ContentData.Title, 64, Top, new Vector2(0, 52), new Vector2(400, 76), Accent);
        Text(s, "Tagline", ContentData.Tagline, 18, Top, new Vector2(0, 128), new Vector2(400, 28), Muted);

        var size = new Vector2(340, 62);
        float y = 190;
        Button(s, ButtonNames.StartButton, "PLAY", Top, new Vector2(0, y), new Vector2(340, 78), setup.StartGame, primary: true, fontSize: 36).DefaultFocus = true;
        y += 96;
        Button(s, ButtonNames.HeroesButton, "HEROES", Top, new Vector2(0, y), size, () => setup.ShowHero(false));
        y += 74;
        Button(s, ButtonNames.MapsButton, "MAPS", Top, new Vector2(0, y), size, () => setup.ShowMap(false));
        y += 74;
        Button(s, ButtonNames.TutorialButton, "HOW TO PLAY", Top, new Vector2(0, y), size, () => setup.ShowTutorialPreview(true));
        y += 74;
        // GRAPHICS, SOUND and CONTROLS share a row.
        var half = new Vector2(size.X / 2 - 6, size.Y);
        // Three buttons and two gaps of 6 fill the row of 340: each is (340 - 12) / 3, about 109.3
        // wide. The step of about 115.3 from centre to centre then puts the outer edges level with
        // the full-width buttons above.
        var third = new Vector2((size.X - 12) / 3, size.Y);
        float step = third.X + 6;
        // The screen is shown first and the saved settings are loaded after it. PauseSettings
        // opens the same screen with the same pair of calls, so change both together.
        Button(s, ButtonNames.GraphicsButton, "GRAPHICS", Top, new Vector2(-step, y), third, () => { setup.ShowGraphics(true); setup.LoadGameSettings(); }, fontSize: 19);
        // The component is looked up at the press, not now, because SoundMenu may add it and runs
        // later in Build. The CONTROLS button does the same for ControlsSettings. If the component
        // were missing, the press would do nothing.
        Button(s, ButtonNames.SoundButton, "SOUND", Top, new Vector2(0, y), third, () => setup.GetComponent<SoundSettings>()?.ShowSound(true), fontSize: 19);
        Button(s, ButtonNames.ControlsButton, "CONTROLS", Top, new Vector2(step, y), third, () => setup.GetComponent<ControlsSettings>()?.Show(true), fontSize: 19);
        y += 74;
        // MORE GAMES and QUIT share the last row; without a store page QUIT has it alone.
        bool store = BuildInfo.HttpsOrEmpty(setup.DeveloperPage).Length > 0;
        // The pair share the row with 12 between them: each is 164 wide with its centre 88 from
        // the middle, so it spans 6 to 170, and 170 is half of the row's 340.
        var moreGames = Button(s, ButtonNames.MoreGamesButton, "MORE GAMES", Top, new Vector2(-size.X / 4 - 3, y), half, () => setup.ShowMoreGames(true), fontSize: 22);
        // Without a usable https page the button still exists but is switched off, and QUIT below
        // takes the centre and the full width.
        moreGames.SceneObject.SetActive(store);
        Button(s, ButtonNames.QuitButton, "QUIT", Top, store ? new Vector2(size.X / 4 + 3, y) : new Vector2(0, y), store ? half : size, setup.Quit, fontSize: 24);
        Text(s, "VersionLabel", "v" + BuildInfo.Version, 14, BottomLeft, new Vector2(14, -8), new Vector2(200, 20), Muted, TextAlign.Left);

        setup.View.Total = PointsBadge(menu, "Total", TopRight, new Vector2(-24, 24), 200);
        // The number of points is read from ads once, while the menu is built, so a later change
        // to ads.points does not reach this caption.
        var video = Button(menu, ButtonNames.WatchVideoButton, "WATCH A VIDEO  +" + ads.points + " PTS", BottomRight, new Vector2(-24, -24),
            new Vector2(360, 64), () => ads.ShowRewardedAd(false), fontSize: 24);
        video.GetComponent<UiPanel>()!.Color = Rgba.FromBytes(40, 130, 96, 240);
        var offer = video.SceneObject.AddComponent<VideoOfferCaption>();
        offer.Caption = video.Caption;
        // Keeps a copy of the caption as built, points included, so VideoOfferCaption has the
        // original wording to go back to after showing something else.
        offer.ReadyText = video.Caption?.Text ?? "";
    }

    /// <summary>
    /// The card spans 130 to 690 from the left edge and the arrows 24 to 108 and 712 to 796, which
    /// leaves 22 on both sides of the card. The arrows are anchored to the screen, not to the card,
    /// so a card that is moved or widened needs their offsets changed too.
    /// </summary>
    static void HeroSelector(SceneObject canvas, GameSetUp setup)
    {
        // The card keeps to the left, so the hero body standing in the map stays in view on the right.
        var screen = FullPanel(canvas, "HeroSelector", new Rgba(0.04f, 0.05f, 0.08f, 0.3f));
        setup.View.HeroSelector = screen;
        Text(screen, "Heading", "CHOOSE YOUR HERO", 44, TopLeft, new Vector2(40, 30), new Vector2(640, 56), Accent);
        setup.View.PointsReport = Text(screen, "PointsReport", "", 24, TopRight, new Vector2(-30, 44), new Vector2(360, 36), Muted, TextAlign.Right);

        var card = CardPanel(screen, "HeroCard", Left, new Vector2(130, 10), new Vector2(560, 500));
        setup.View.HeroIcon = card.AddImage("HeroIcon", null, TopLeft, new Vector2(24, 24), new Vector2(220, 280), preserveAspect: true);
        setup.View.HeroDetailTxt = Text(card, "HeroDetailTxt", "", 28, TopRight, new Vector2(-24, 40), new Vector2(290, 260), Rgba.White, TextAlign.Left);
        var select = Button(card, ButtonNames.HeroSelectButton, "SELECT", Bottom, new Vector2(0, -30), new Vector2(500, 76), setup.SelectHero, primary: true, fontSize: 34);
        select.DefaultFocus = true;
        setup.View.HeroButtonTxt = select.Caption!;
        setup.HeroButtonTxt.SceneObject.Name = "HeroButtonTxt";

        setup.View.NotEnoughPointsHero = NotEnoughPoints(card, "NotEnoughPointsHero", Bottom, new Vector2(0, -116));
        // The arrows are also linked to SELECT, which has the first focus, so a player on keys can
        // browse heroes without moving the focus off it.
        select.BrowsePrevious = Button(screen, ButtonNames.HeroPreviousButton, "<", Left, new Vector2(24, 10), new Vector2(84, 120), () => setup.HeroSelection(false), fontSize: 56);
        select.BrowseNext = Button(screen, ButtonNames.HeroNextButton, ">", Left, new Vector2(712, 10), new Vector2(84, 120), () => setup.HeroSelection(true), fontSize: 56);
        // ShowHero takes true to go back, while the main menu's HEROES button passes false to open
        // the selector. ShowMap follows the same pattern.
        Button(screen, ButtonNames.HeroBackButton, "BACK", BottomLeft, new Vector2(30, -30), new Vector2(220, 64), () => setup.ShowHero(true));
    }

    /// <summary>"NOT ENOUGH POINTS" above a selector's buy button, hidden until a press finds too few.</summary>
    static FlashMessage NotEnoughPoints(SceneObject card, string name, Vector2 anchor, Vector2 offset)
    {
        // Both selectors share this wording and colour. The caller has to pass the anchor of its
        // buy button and an offset that clears it: the hero button's top is 106 above the card's
        // bottom edge (30 + 76), so its message sits at 116.
        var label = Text(card, name, "NOT ENOUGH POINTS", 26, anchor, offset, new Vector2(370, 34), Danger);
        var flash = label.SceneObject.AddComponent<FlashMessage>();
        label.SceneObject.SetActive(false);
        return flash;
    }

    /// <summary>The camera that frames the browsed hero up close while the hero selector shows.</summary>
    static void HeroPreview(Engine engine, GameSetUp setup)
    {
        // A scene object of its own, not a child of the canvas, since it has to stand in the world
        // and look at the hero.
        var o = engine.CreateObject("HeroPreviewCamera");
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.Depth = 10;
        // Starts disabled so that it does not draw over the scene from the moment it is made. It
        // is handed to HeroPreviewCamera as View, and nothing in this class turns it on.
        camera.Enabled = false;
        var preview = o.AddComponent<HeroPreviewCamera>();
        preview.Setup = setup;
        preview.View = camera;
    }

    /// <summary>
    /// Works like the hero selector, with the card in the centre and one arrow anchored to each
    /// side of the screen, so the two arrow offsets mirror each other: 60 and -60.
    /// </summary>
    static void MapSelector(SceneObject canvas, GameSetUp setup)
    {
        var screen = FullPanel(canvas, "MapSelector", new Rgba(0.04f, 0.05f, 0.08f, 0.55f));
        setup.View.MapSelector = screen;
        Text(screen, "Heading", "CHOOSE YOUR MAP", 44, Top, new Vector2(0, 34), new Vector2(800, 56), Accent);
        setup.View.PointsReportMap = Text(screen, "PointsReportMap", "", 24, TopRight, new Vector2(-30, 44), new Vector2(360, 36), Muted, TextAlign.Right);

        var card = CardPanel(screen, "MapCard", Center, new Vector2(0, 10), new Vector2(820, 440));
        // 420 by 236 is close to 16:9, the ratio at which MapBuilder makes a map's portrait. A
        // frame of another shape would leave bands, since the aspect is preserved.
        setup.View.MapIcon = card.AddImage("MapIcon", null, Left, new Vector2(30, -30), new Vector2(420, 236), preserveAspect: true);
        setup.View.MapDetailTxt = Text(card, "MapDetailTxt", "", 30, Right, new Vector2(-30, -60), new Vector2(310, 200), Rgba.White, TextAlign.Left);
        var select = Button(card, ButtonNames.MapSelectButton, "SELECT", BottomRight, new Vector2(-30, -30), new Vector2(370, 72), setup.SelectMap, primary: true, fontSize: 32);
        select.DefaultFocus = true;
        setup.View.MapButtonTxt = select.Caption!;
        setup.MapButtonTxt.SceneObject.Name = "MapButtonTxt";
        // Stands just left of the select button. That button reaches 400 in from the card's right
        // edge (30 + 370) and the coin ends at 414. Both are centred 66 above the card's bottom:
        // 30 + 72 / 2 and 48 + 36 / 2.
        setup.View.CoinMap = card.AddImage("CoinMap", Sprite.Icon("coin", Accent), BottomRight, new Vector2(-414, -48), new Vector2(36, 36)).SceneObject;

        setup.View.NotEnoughPointsMap = NotEnoughPoints(card, "NotEnoughPointsMap", BottomRight, new Vector2(-30, -110));
        select.BrowsePrevious = Button(screen, ButtonNames.MapPreviousButton, "<", Left, new Vector2(60, 10), new Vector2(90, 120), () => setup.MapSelection(false), fontSize: 56);
        select.BrowseNext = Button(screen, ButtonNames.MapNextButton, ">", Right, new Vector2(-60, 10), new Vector2(90, 120), () => setup.MapSelection(true), fontSize: 56);
        Button(screen, ButtonNames.MapBackButton, "BACK", BottomLeft, new Vector2(30, -30), new Vector2(220, 64), () => setup.ShowMap(true));
        var engine = canvas.Engine!;
        // Beside BACK, so the arrows walk from one to the other.
        Button(screen, ButtonNames.MapMakeButton, "MAKE A MAP", BottomLeft, new Vector2(270, -30), new Vector2(260, 64), () => EditorSession.Of(engine).Continue(engine));
    }

    static void DeathMenu(SceneObject canvas, GameSetUp setup)
    {
        var screen = FullPanel(canvas, "MenuDeath", new Rgba(0.08f, 0.02f, 0.03f, 0.7f));
        setup.View.MenuDeath = screen;
        var card = CardPanel(screen, "DeathCard", Center, Vector2.Zero, new Vector2(560, 620));
        Text(card, "Heading", "YOU DIED", 60, Top, new Vector2(0, 30), new Vector2(480, 72), Danger);
        setup.View.DeathCauseText = Text(card, "DeathCause", "", 17, Top, new Vector2(0, 102), new Vector2(480, 42), Rgba.White);
        Text(card, "ScoreCaption", "MATCH POINTS", 24, Top, new Vector2(-110, 148), new Vector2(220, 30), Muted);
        setup.View.Score = Text(card, "Score", "000", 56, Top, new Vector2(-110, 180), new Vector2(220, 64), Rgba.White);
        Text(card, "TopCaption", "BEST MATCH", 24, Top, new Vector2(110, 148), new Vector2(220, 30), Muted);
        setup.View.TxtTopScore = Text(card, "TxtTopScore", "000", 56, Top, new Vector2(110, 180), new Vector2(220, 64), Accent);
        Button(card, ButtonNames.PlayAgainButton, "PLAY AGAIN", Bottom, new Vector2(0, -176), new Vector2(340, 64), setup.PlayAgain, primary: true, fontSize: 30).DefaultFocus = true;
        Button(card, ButtonNames.DeathMenuBackButton, "MAIN MENU", Bottom, new Vector2(0, -28), new Vector2(340, 72), setup.BackToMenu, primary: true, fontSize: 32);
        var engine = canvas.Engine!;
        // The strip is a place to click, not a stop of the focus walk: the keys have the two replay buttons below it.
        var strip = card.AddUiChild(MatchTimeline.StripName, Top, new Vector2(0, 250), new Vector2(500, 56));
        strip.AddComponent<UiPanel>().Color = new Rgba(1f, 1f, 1f, 0.04f);
        var stripButton = strip.AddComponent<UiButton>();
        stripButton.Focusable = false;
        // The timeline and the replay hooks are fetched at the click, so the menu can be built
        // without either being asked for. The button passes itself along because the timeline
        // needs it to tell which part of the strip was clicked.
        stripButton.OnClick.Add(() => engine.GetSystem<MatchTimeline>().StripClicked(stripButton, engine.GetSystem<ReplayHooks>()));
        MatchTimeline.BuildStrip(strip);
        // Over the strip, not in it: the strip's own children are its slices and marks.
        var lane = card.AddUiChild("TimelineCursorLane", Top, new Vector2(0, 250), new Vector2(500, 56));
        // The lane and the cursor both let the pointer through. They lie over the strip, and would
        // otherwise take the clicks meant for it.
        lane.GetComponent<UiRect>()!.RaycastTarget = false;
        var cursor = lane.AddPanel("TimelineCursor", new Rgba(1f, 1f, 1f, 0.85f), TopLeft, Vector2.Zero, new Vector2(2, 56));
        cursor.SceneObject.GetComponent<UiRect>()!.RaycastTarget = false;
        cursor.SceneObject.SetActive(false);
        // StripCursor sits on the strip but moves an object in the lane. That works without
        // converting positions because lane and strip share the same anchor, offset and size;
        // change one and the other has to follow.
        var follow = strip.AddComponent<StripCursor>();
        follow.Strip = stripButton;
        follow.Cursor = cursor.SceneObject.GetComponent<UiRect>()!;
        MatchTimeline.BuildLegend(card.AddUiChild(MatchTimeline.LegendName, Top, new Vector2(0, 310), new Vector2(520, 24)), Muted);
        // One line of 16-point text, 26 high. MatchGoals.Settle writes a single bonus figure at
        // the end of its captions so that a map's goals fit here.
        setup.View.GoalText = Text(card, "GoalText", "", 16, Top, new Vector2(0, 338), new Vector2(500, 26), Accent);
        // The whole match, and beside it the kill cam.
        setup.View.WatchReplay = Button(card, ButtonNames.WatchReplayButton, "WATCH REPLAY", Bottom, new Vector2(-90, -108), new Vector2(250, 60), () => engine.GetSystem<ReplayHooks>().Watch?.Invoke(), fontSize: 26);
        // The two replay buttons form one centred group 430 wide: WATCH REPLAY spans -215 to 35
        // and this one 45 to 215. WATCH REPLAY calls the hook directly and does nothing while no
        // handler is set, whereas this button goes through the timeline.
        setup.View.KillCam = Button(card, ButtonNames.KillCamButton, "LAST 5 S", Bottom, new Vector2(130, -108), new Vector2(170, 60), () => engine.GetSystem<MatchTimeline>().KillCamAsked(engine.GetSystem<ReplayHooks>()), fontSize: 26);
    }

    /// <summary>
    /// Opened by the "II" button of the play layer, which passes true to ShowInGameMen; RESUME
    /// passes false. RESTART and MAIN MENU run the same handlers as the death card's buttons, so a
    /// change to either handler affects both screens.
    /// </summary>
    static void InGameMenu(SceneObject canvas, GameSetUp setup)
    {
        var screen = FullPanel(canvas, "InGameMenu", new Rgba(0.03f, 0.04f, 0.07f, 0.6f));
        setup.View.InGameMenu = screen;
        var card = CardPanel(screen, "MenuCard", Center, Vector2.Zero, new Vector2(460, 480));
        Text(card, "Heading", "MENU", 48, Top, new Vector2(0, 30), new Vector2(420, 60), Accent);
        Button(card, ButtonNames.ResumeButton, "RESUME", Top, new Vector2(0, 120), new Vector2(340, 70), () => setup.ShowInGameMen(false), primary: true, fontSize: 32).DefaultFocus = true;
        Button(card, ButtonNames.RestartButton, "RESTART", Top, new Vector2(0, 208), new Vector2(340, 64), setup.PlayAgain);
        // The panel is read from the view at the press, because PauseSettings is built after this
        // menu and the reference is not there yet. This menu is not closed, so it is still there
        // when the settings go away.
        Button(card, ButtonNames.PauseSettingsButton, "SETTINGS", Top, new Vector2(0, 290), new Vector2(340, 64), () => setup.View.PauseSettings.SetActive(true));
        Button(card, ButtonNames.InGameBackButton, "MAIN MENU", Top, new Vector2(0, 372), new Vector2(340, 64), setup.BackToMenu);
    }

    /// <summary>The in-game menu's settings: the same SOUND and GRAPHICS screens as the main menu's, opening over this list.</summary>
    static void PauseSettings(SceneObject canvas, GameSetUp setup)
    {
        var screen = FullPanel(canvas, "PauseSettings", new Rgba(0.03f, 0.04f, 0.07f, 0.4f));
        setup.View.PauseSettings = screen;
        var card = CardPanel(screen, "PauseSettingsCard", Center, Vector2.Zero, new Vector2(460, 480));
        Text(card, "Heading", "SETTINGS", 48, Top, new Vector2(0, 30), new Vector2(420, 60), Accent);
        Button(card, ButtonNames.PauseSoundButton, "SOUND", Top, new Vector2(0, 120), new Vector2(340, 64), () => setup.GetComponent<SoundSettings>()?.ShowSound(true)).DefaultFocus = true;
        Button(card, ButtonNames.PauseGraphicsButton, "GRAPHICS", Top, new Vector2(0, 202), new Vector2(340, 64), () => { setup.ShowGraphics(true); setup.LoadGameSettings(); });
        Button(card, ButtonNames.PauseControlsButton, "CONTROLS", Top, new Vector2(0, 284), new Vector2(340, 64), () => setup.GetComponent<ControlsSettings>()?.Show(true));
        // Hiding this one screen is enough to return, because the in-game menu was left open
        // underneath.
        Button(card, ButtonNames.PauseSettingsBackButton, "BACK", Bottom, new Vector2(0, -30), new Vector2(300, 64), () => screen.SetActive(false), primary: true);
        screen.SetActive(false);
    }

    /// <summary>
    /// The screen is stored in the view as SettingsMenu, though it holds the graphics choices
    /// alone. The 2 and the 0 given to the dropdowns are the entries selected at first; both
    /// openers call LoadGameSettings after showing the screen.
    /// </summary>
    static void GraphicsMenu(SceneObject canvas, GameSetUp setup)
    {
        var screen = FullPanel(canvas, "SettingsMenu", new Rgba(0.03f, 0.04f, 0.07f, 0.6f));
        setup.View.SettingsMenu = screen;
        var card = CardPanel(screen, "GraphicsCard", Center, Vector2.Zero, new Vector2(500, 470));
        Text(card, "Heading", "GRAPHICS", 48, Top, new Vector2(0, 30), new Vector2(460, 60), Accent);
        Text(card, "QualityCaption", "QUALITY", 24, Top, new Vector2(0, 110), new Vector2(360, 30), Muted);
        var dropdown = card.AddDropdown("TextureQualityDropDown", ContentData.QualityNames, 2, Top, new Vector2(0, 150), new Vector2(320, 56));
        dropdown.FontSize = 26;
        dropdown.DefaultFocus = true;
        setup.View.TextureQualityDropDown = dropdown;
        Text(card, "DynamicResolutionCaption", "DYNAMIC RESOLUTION", 24, Top, new Vector2(0, 226), new Vector2(360, 30), Muted);
        var dynamic = card.AddDropdown("DynamicResolutionDropDown", ContentData.DynamicResolutionNames, 0, Top, new Vector2(0, 266), new Vector2(320, 56));
        dynamic.FontSize = 26;
        setup.View.DynamicResolutionDropDown = dynamic;
        // Saves before hiding. In this class it is the one place that saves the graphics choices,
        // so another way out of the screen would need the same call.
        Button(card, ButtonNames.GraphicsBackButton, "BACK", Bottom, new Vector2(0, -30), new Vector2(300, 64), () => { setup.SaveGameSettings(); setup.ShowGraphics(false); }, primary: true);
    }

    static void SoundMenu(SceneObject canvas, GameSetUp setup)
    {
        // Reuses the component if the game brain already has one, so there are not two sets of
        // sound settings. The openers find it on the same object by type.
        var sound = setup.GetComponent<SoundSettings>() ?? setup.SceneObject.AddComponent<SoundSettings>();
        var screen = FullPanel(canvas, "SoundMenu", new Rgba(0.03f, 0.04f, 0.07f, 0.6f));
        sound.SoundMenu = screen;
        sound.PlayLayer = setup.Controls;
        var card = CardPanel(screen, "SoundCard", Center, Vector2.Zero, new Vector2(600, 490));
        Text(card, "Heading", "SOUND", 48, Top, new Vector2(0, 30), new Vector2(560, 60), Accent);
        // Makes one line of the mixer: caption 40 to 190, slider 200 to 470, figure 482 to 562 on
        // a card 600 wide. The slider is 36 high in a row of 44, hence the 4 added to y to centre
        // it. The figure comes back through out, straight into a SoundSettings field; a property
        // could not be passed that way.
        UiSlider Row(string name, string caption, float y, out UiLabel value)
        {
            Text(card, name + "Caption", caption, 24, TopLeft, new Vector2(40, y), new Vector2(150, 44), Muted, TextAlign.Left);
            var slider = card.AddSlider(name + "Slider", 1f, TopLeft, new Vector2(200, y + 4), new Vector2(270, 36));
            value = Text(card, name + "Value", "100%", 24, TopLeft, new Vector2(482, y), new Vector2(80, 44), Rgba.White, TextAlign.Right);
            return slider;
        }
        sound.MasterSlider = Row("Master", "MASTER", 116, out sound.MasterValue);
        sound.MasterSlider.DefaultFocus = true;
        sound.MusicSlider = Row("Music", "MUSIC", 182, out sound.MusicValue);
        sound.EffectsSlider = Row("Effects", "EFFECTS", 248, out sound.EffectsValue);
        // "OFF" and the "100%" of the rows are starting texts. The labels are stored on the
        // component so that it can rewrite them when the state changes.
        var mute = Button(card, ButtonNames.MuteButton, "MUTE: OFF  [M]", Top, new Vector2(0, 318), new Vector2(300, 56), sound.ToggleMute, fontSize: 24);
        sound.MuteCaption = mute.Caption!;
        Button(card, ButtonNames.SoundBackButton, "BACK", Bottom, new Vector2(0, -30), new Vector2(300, 64), () => sound.ShowSound(false), primary: true);
        screen.SetActive(false);
    }

    /// <summary>
    /// Lays out one button per action in two columns, then the extra options, a message line and
    /// the two closing buttons. The action's name is the key in Captions, so ControlsSettings can
    /// find the button caption that belongs to a binding.
    /// </summary>
    static void ControlsMenu(SceneObject canvas, GameSetUp setup)
    {
        var controls = setup.GetComponent<ControlsSettings>() ?? setup.SceneObject.AddComponent<ControlsSettings>();
        var screen = FullPanel(canvas, "ControlsMenu", new Rgba(0.03f, 0.04f, 0.07f, 0.6f));
        controls.ControlsMenu = screen;
        var card = CardPanel(screen, "ControlsCard", Center, Vector2.Zero, new Vector2(760, 620));
        Text(card, "Heading", "CONTROLS", 48, Top, new Vector2(0, 26), new Vector2(700, 60), Accent);
        var rowSize = new Vector2(330, 54);
        var all = ControlActions.All;
        for (int i = 0; i < all.Length; i++)
        {
            // A local of the loop body, so every button's handler keeps its own action. Had the
            // handler used i, all of them would see its value after the loop, which is past the
            // end of the array.
            string action = all[i].Action;
            // The first four actions go left and the rest right, in rows 66 apart: i = 5 gives x =
            // 175 and y = 110 + 1 * 66 = 176. The grid holds eight; a ninth would land at y = 110
            // on top of i = 4.
            float x = i < 4 ? -175 : 175, y = 110 + (i % 4) * 66;
            var row = Button(card, ButtonNames.BindButton(action), all[i].Caption, Top, new Vector2(x, y), rowSize, () => controls.Rebind(action), fontSize: 22);
            controls.Captions[action] = row.Caption!;
            if (i == 0) row.DefaultFocus = true;
        }
        var invert = Button(card, ButtonNames.InvertAimButton, "INVERT AIM: OFF", Top, new Vector2(-175, 384), new Vector2(330, 54), controls.ToggleInvertAim, fontSize: 22);
        Button(card, ButtonNames.AccessibilityButton, "ACCESSIBILITY", Top, new Vector2(175, 384), new Vector2(330, 54), () => controls.ShowAccess(true), fontSize: 22);
        controls.InvertCaption = invert.Caption!;
        controls.Message = Text(card, "ControlsMessage", "", 22, Top, new Vector2(0, 448), new Vector2(700, 34), Muted);
        Button(card, ButtonNames.ControlsResetButton, "RESET", Bottom, new Vector2(-165, -30), new Vector2(300, 64), controls.ResetDefaults);
        Button(card, ButtonNames.ControlsBackButton, "BACK", Bottom, new Vector2(165, -30), new Vector2(300, 64), () => controls.Show(false), primary: true);
        screen.SetActive(false);
        // Built after the controls screen so that it draws over it, since ACCESSIBILITY opens it
        // from there. It shares the ControlsSettings component.
        AccessMenu(canvas, controls);
    }

    /// <summary>
    /// Six rows of 56 stand 68 apart, from 104 down to 500. BACK covers 546 to 610 of the card's
    /// 640, so a seventh row, at 512 to 568, would run into it and the card would have to grow. The
    /// ON and OFF in the captions are starting texts, and each label is stored so that its toggle
    /// can change it.
    /// </summary>
    static void AccessMenu(SceneObject canvas, ControlsSettings controls)
    {
        var screen = FullPanel(canvas, "AccessMenu", new Rgba(0.03f, 0.04f, 0.07f, 0.5f));
        controls.AccessMenu = screen;
        var card = CardPanel(screen, "AccessCard", Center, Vector2.Zero, new Vector2(600, 640));
        Text(card, "Heading", "ACCESSIBILITY", 44, Top, new Vector2(0, 26), new Vector2(560, 56), Accent);
        var size = new Vector2(460, 56);
        var strong = Button(card, ButtonNames.StrongSlowTimeButton, "STRONG SLOW-TIME LOOK: OFF", Top, new Vector2(0, 104), size, controls.ToggleStrongSlowTime, fontSize: 22);
        strong.DefaultFocus = true;
        controls.StrongSlowCaption = strong.Caption!;
        controls.KickCaption = Button(card, ButtonNames.CameraKickButton, "CAMERA KICK: ON", Top, new Vector2(0, 172), size, controls.ToggleCameraKick, fontSize: 22).Caption!;
        controls.HintsCaption = Button(card, ButtonNames.HintsButton, "HINT BANNERS: ON", Top, new Vector2(0, 240), size, controls.ToggleHints, fontSize: 22).Caption!;
        controls.MarkersCaption = Button(card, ButtonNames.EnemyMarkersButton, "ENEMY SHAPE MARKERS: OFF", Top, new Vector2(0, 308), size, controls.ToggleEnemyMarkers, fontSize: 22).Caption!;
        controls.CaptionsCaption = Button(card, ButtonNames.CaptionsButton, "SOUND CAPTIONS: OFF", Top, new Vector2(0, 376), size, controls.ToggleCaptions, fontSize: 22).Caption!;
        controls.UiScaleCaption = Button(card, ButtonNames.UiScaleButton, "UI SCALE: 100%", Top, new Vector2(0, 444), size, controls.NextUiScale, fontSize: 22).Caption!;
        Button(card, ButtonNames.AccessBackButton, "BACK", Bottom, new Vector2(0, -30), new Vector2(300, 64), () => controls.ShowAccess(false), primary: true);
        screen.SetActive(false);
    }

    /// <summary>
    /// Makes two frames that look alike but are driven separately. TutorialFrame steps through
    /// TutorialPreview and has no way to close it early, while the preview frame steps through
    /// TutorialPreview_PreOnly and adds CLOSE. Both start hidden.
    /// </summary>
    static void Tutorials(SceneObject canvas, GameSetUp setup)
    {
        setup.SlideTut = TutorialSlides.Build(setup.Heroes);

        // Opaque: nothing of the match or the menu shows through the tutorial.
        var first = FullPanel(canvas, "TutorialFrame", TutorialBackdrop);
        setup.View.TutorialFrame = first;
        setup.View.TutorialImage = TutorialCard(first, "TutorialImage", setup);
        Slides(Button(first, ButtonNames.TutorialPreviousButton, "BACK", Bottom, new Vector2(-130, -40), new Vector2(220, 64), () => setup.TutorialPreview(false)),
            Button(first, ButtonNames.TutorialNextButton, "NEXT", Bottom, new Vector2(130, -40), new Vector2(220, 64), () => setup.TutorialPreview(true), primary: true));

        var preview = FullPanel(canvas, "TutorialFrame_Previewonly", TutorialBackdrop);
        setup.View.TutorialFrame_Previewonly = preview;
        setup.View.TutorialImage_preOnly = TutorialCard(preview, "TutorialImage_preOnly", setup);
        Slides(Button(preview, ButtonNames.TutorialPreviewPreviousButton, "BACK", Bottom, new Vector2(-130, -40), new Vector2(220, 64), () => setup.TutorialPreview_PreOnly(false)),
            Button(preview, ButtonNames.TutorialPreviewNextButton, "NEXT", Bottom, new Vector2(130, -40), new Vector2(220, 64), () => setup.TutorialPreview_PreOnly(true), primary: true));
        // Top left: the main menu's points badge sits under the top right corner.
        Button(preview, ButtonNames.TutorialCloseButton, "CLOSE", TopLeft, new Vector2(30, 30), new Vector2(180, 56), () => setup.ShowTutorialPreview(false));
        first.SetActive(false);
        preview.SetActive(false);
    }

    /// <summary>NEXT has the focus first; Left and Right turn the slides from either button.</summary>
    static void Slides(UiButton back, UiButton next)
    {
        // The same two links go on both buttons, so a turn in either direction means the same
        // wherever the focus stands.
        next.DefaultFocus = true;
        foreach (var b in new[] { back, next })
        {
            b.BrowsePrevious = back;
            b.BrowseNext = next;
        }
    }

    static readonly Rgba TutorialBackdrop = new(0.03f, 0.04f, 0.07f, 1f);

    /// <summary>A slide's title, picture, words and "1/3" marker; <see cref="TutorialCaption"/> keeps them on the slide shown.</summary>
    static UiImage TutorialCard(SceneObject frame, string imageName, GameSetUp setup)
    {
        // Each frame gets its own caption component with its own labels, so the two tutorials
        // share the slide texts but no display state.
        var caption = frame.AddComponent<TutorialCaption>();
        caption.Setup = setup;
        caption.Title = Text(frame, "SlideTitle", "HOW TO PLAY", 44, Top, new Vector2(0, 30), new Vector2(800, 56), Accent);
        caption.Marker = Text(frame, "SlideMarker", "", 24, TopRight, new Vector2(-40, 44), new Vector2(120, 32), Muted, TextAlign.Right);
        var image = frame.AddImage(imageName, null, Top, new Vector2(0, 100), new Vector2(560, 315), preserveAspect: true);
        caption.Image = image;
        caption.Body = Text(frame, "SlideText", "", 26, Top, new Vector2(0, 440), new Vector2(1100, 110), Rgba.White);
        var titles = new string[ContentData.Slides.Length];
        var desktop = new string[titles.Length];
        var touch = new string[titles.Length];
        // Splits the slide table into three arrays that stay in step: index i is the same slide in
        // each. The fourth part of an entry is not needed for the words and is dropped.
        for (int i = 0; i < titles.Length; i++) (titles[i], desktop[i], touch[i], _) = ContentData.Slides[i];
        caption.Titles = titles;
        caption.DesktopTexts = desktop;
        caption.TouchTexts = touch;
        return image;
    }

    /// <summary>
    /// On a canvas 1280 wide the prompt spans 930 to 1260, and the centred death card, 560 wide,
    /// ends at 920. That leaves 10 between them, so widening either card makes them overlap.
    /// </summary>
    static void RatePrompt(SceneObject canvas, GameSetUp setup)
    {
        var panel = Layer(canvas, "RateAppPanel");
        setup.View.RateAppPanel = panel;
        // Beside the death card, never over its heading: the prompt comes with the death and stays while the card shows.
        var card = CardPanel(panel, "RateCard", Right, new Vector2(-20, 0), new Vector2(330, 280));
        Text(card, "Prompt", ContentData.RatePrompt, 26, Top, new Vector2(0, 24), new Vector2(300, 110), Rgba.White);
        Button(card, ButtonNames.RateButton, "RATE", Bottom, new Vector2(0, -96), new Vector2(270, 60), () => setup.RateMyApp(true), primary: true);
        Button(card, ButtonNames.RateDismissButton, "LATER", Bottom, new Vector2(0, -24), new Vector2(270, 60), () => setup.RateMyApp(false));
        // A layer beside the prompt, not inside it, so the thanks can stay on screen after the
        // prompt itself is hidden.
        var thanks = Layer(canvas, "RateThanks");
        var note = CardPanel(thanks, "RateThanksCard", Top, new Vector2(0, 40), new Vector2(460, 84));
        Text(note, "RateThanksText", ContentData.RateThanks, 30, Center, Vector2.Zero, new Vector2(420, 60), Accent);
        thanks.SetActive(false);
        setup.View.RateThanks = thanks;
    }

    /// <summary>
    /// Holds what shows during play: the sound caption and the menu button, with PlayerKit given
    /// the same layer for its own controls afterwards. Built as a Layer so that the pointer reaches
    /// the game between them.
    /// </summary>
    static SceneObject ControlsLayer(SceneObject canvas, GameSetUp setup)
    {
        var controls = Layer(canvas, "Controls");
        // Over the key legend: the sound captions, hidden until one comes.
        var caption = Text(controls, "SoundCaption", "", 24, Bottom, new Vector2(0, -30 - PlayerKit.LegendTallHeight), new Vector2(700, 40), Rgba.White);
        caption.SceneObject.SetActive(false);
        // When the engine has no sound captions, the label simply stays hidden with nothing linked
        // to it.
        if (SoundCaptions.Of(setup.Engine) is { } captions) captions.Label = caption;
        // Kept out of the focus walk, so the keys used in play cannot land on it and open the menu
        // by accident; it still answers to the pointer.
        Button(controls, ButtonNames.InGameMenuButton, "II", TopRight, new Vector2(-24, 24), new Vector2(72, 72), () => setup.ShowInGameMen(true), fontSize: 30).Focusable = false;
        return controls;
    }
}
