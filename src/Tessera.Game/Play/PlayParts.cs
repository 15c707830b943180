namespace Tessera.Game.Play;

/// <summary>
/// The parts of one play screen, made and wired together: the controller composes its screen from
/// them, and a test can make them on a bare scene of its own (no template, no controller).
/// </summary>
public sealed class PlayParts
{
    /// <param name="scene">The scene parts the play screen's template wires.</param>
    /// <param name="screen">The screen combo texts are placed on (none: no combo texts).</param>
    /// <param name="dropped">Told of every drop from the tray before its clearing starts: slot, template, landing cells.</param>
    public PlayParts(IPlayScene scene, GameController? screen, Action<int, TemplateData?, int[]> dropped)
        : this(new PlayContext(scene), screen, dropped) { }

    public PlayParts(PlayContext context, GameController? screen, Action<int, TemplateData?, int[]> dropped)
    {
        Context = context;
        Rules = new LevelRules(Context);
        Tutorial = new TutorialPlay(Context, () => Turn!);
        Saver = new GameSaver(Context, Tutorial);
        End = new GameEnd(Context, Rules, Tutorial, () => Turn!.IsWaitingForSpawn);
        Turn = new TurnFlow(Context, new BlockPool(() => Context.Scene.Owner.Transform), Rules, End, Saver);
        Clearing = new LineClearing(Context, screen, Tutorial, End);
        Drop = new PieceDrop(Context, Turn, Clearing, Saver, dropped);
        Boosters = new BoosterPlay(Context, Clearing, Turn, End, Saver, Tutorial);
        Touch = new TouchDrag(Context, Drop, Turn, Boosters);
        Keys = new KeyboardHold(Context, Drop, Turn);
        End.StuckOffer = new BoosterOffer(() => Boosters.Bar);
        Practice = new PracticeUndo(Context, Turn, Saver, End);
    }

    public PlayContext Context { get; }
    public LevelRules Rules { get; }
    public TutorialPlay Tutorial { get; }
    public GameSaver Saver { get; }
    public GameEnd End { get; }
    public TurnFlow Turn { get; }
    public LineClearing Clearing { get; }
    public PieceDrop Drop { get; }
    public BoosterPlay Boosters { get; }
    public TouchDrag Touch { get; }
    public KeyboardHold Keys { get; }
    public PracticeUndo Practice { get; }

    /// <summary>The listeners on the dispatcher's events (start-up adds them once); they end with the context's bag.</summary>
    public void Listen()
    {
        var subscriptions = Context.Subscriptions;
        End.Listen(subscriptions);
        Turn.Listen(subscriptions);
        Boosters.Listen(subscriptions);
        Practice.Listen(subscriptions);
    }
}
