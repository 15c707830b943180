/*
 * Checks which lifecycle callbacks a behaviour receives, and in what order, as objects are
 * created, enabled, re-parented, destroyed, paused or disposed of with their world. Recorders
 * append "name.Callback" to one static journal, and a test compares that journal with the expected
 * sequence after each step. Creation and activation callbacks appear without a tick, while Start,
 * Update, LateUpdate and the effects of Destroy need one. TakeJournal empties the journal, so each
 * comparison covers just what happened since the last one.
 */
namespace Tessera.Runtime.Tests.Scene;

[Collection("World")]
public sealed class LifecycleTests : WorldTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so entries left in the static journal by an
    /// earlier test are dropped here.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    private static List<string> Journal => Recorder.Journal;

    private static Recorder Make(string name, Transform? parent = null) => new GameObject(name, parent).AddComponent<Recorder>();

    private List<string> TakeJournal()
    {
        // The copy is needed because Clear empties the very list that Journal returns.
        var copy = Journal.ToList();
        Journal.Clear();
        return copy;
    }

    [Fact]
    public void Awake_and_OnEnable_run_at_creation_and_Start_next_frame_sees_the_creators_fields()
    {
        var r = Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, TakeJournal());
        // Set after AddComponent has already run Awake and OnEnable; Start sees it because it
        // waits for the tick.
        r.FieldSetByCreator = "data";
        Tick();
        Assert.Equal(new[] { "a.Start(data)", "a.Update", "a.LateUpdate" }, TakeJournal());
        Tick();
        Assert.Equal(new[] { "a.Update", "a.LateUpdate" }, TakeJournal());
    }

    [Fact]
    public void Start_waits_until_the_behaviour_is_enabled_and_its_object_active()
    {
        var r = Make("a");
        // "a" was enabled on creation, so it gets an OnEnable and OnDisable pair. "c" is born
        // under an inactive parent and gets Awake alone.
        r.Enabled = false;
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = Make("c", parent.Transform);
        Tick(3);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "c.Awake" }, TakeJournal());

        r.Enabled = true;
        parent.SetActive(true);
        Assert.Equal(new[] { "a.OnEnable", "c.OnEnable" }, TakeJournal());
        Tick();
        // Phases run across all behaviours in turn: both Starts come before either Update, and
        // both Updates before either LateUpdate.
        Assert.Equal(new[] { "a.Start", "c.Start", "a.Update", "c.Update", "a.LateUpdate", "c.LateUpdate" }, TakeJournal());
        Assert.Equal(BehaviourState.Started, child.State);
    }

    [Fact]
    public void Activation_changes_reach_the_subtree_but_not_children_whose_own_flag_is_off()
    {
        var root = Make("root");
        var on = Make("on", root.Transform);
        var off = Make("off", root.Transform);
        var grandchild = Make("grand", off.Transform);
        // Switches off this object's own flag, which later keeps "off" and "grand" out of the
        // changes made at the root.
        off.GameObject.SetActive(false);
        Tick();
        TakeJournal();

        root.GameObject.SetActive(false);
        Assert.Equal(new[] { "root.OnDisable", "on.OnDisable" }, TakeJournal());
        Assert.False(grandchild.IsActiveAndEnabled);
        Tick();
        Assert.Empty(TakeJournal());

        // Only "root" and "on" wake up. "off" still has its own flag down, and "grand" stays
        // inactive below it until that flag is raised.
        root.GameObject.SetActive(true);
        Assert.Equal(new[] { "root.OnEnable", "on.OnEnable" }, TakeJournal());
        off.GameObject.SetActive(true);
        Assert.Equal(new[] { "off.OnEnable", "grand.OnEnable" }, TakeJournal());
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_moving_out_enables()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var r = Make("a");
        TakeJournal();
        // Neither the object's own flag nor Enabled changes here; the new parent's inactive state
        // alone causes OnDisable.
        r.Transform.SetParent(hidden.Transform);
        Assert.Equal(new[] { "a.OnDisable" }, TakeJournal());
        r.Transform.SetParent(null);
        Assert.Equal(new[] { "a.OnEnable" }, TakeJournal());
    }

    [Fact]
    public void Destroy_waits_for_frame_end_takes_the_children_and_runs_OnDestroy_once()
    {
        var parent = Make("p");
        var child = Make("c", parent.Transform);
        Tick();
        TakeJournal();

        var childAliveAfterRequest = true;
        // The recorder calls OnUpdate after journaling "p.Update", so the requests arrive in the
        // middle of the Update phase. The child is already covered by its parent's destruction
        // when it is asked for separately.
        parent.OnUpdate = () =>
        {
            GameObject.Destroy(parent.GameObject);
            GameObject.Destroy(parent.GameObject); // twice: still once
            childAliveAfterRequest = child.Alive();
            GameObject.Destroy(child.GameObject);
        };
        Tick();

        Assert.False(childAliveAfterRequest);

        var journal = TakeJournal();
        // Children are torn down before their parent, and each OnDestroy appears once despite the
        // repeated requests. "c" gets no Update because its parent updated first and doomed it,
        // and neither gets a LateUpdate.
        Assert.Equal(new[] { "p.Update", "c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy" }, journal);
        Assert.False(parent.GameObject.Alive());
        Assert.False(child.Alive());
        Assert.Empty(World.Roots);
        Tick();
        Assert.Empty(TakeJournal());
    }

    [Fact]
    public void A_destroyed_object_reads_as_gone_at_once_and_gets_no_more_calls_that_frame()
    {
        var first = Make("first");
        var second = Make("second");
        Tick();
        TakeJournal();
        // "first" was created earlier and updates earlier, so "second" is doomed before its turn
        // comes.
        first.OnUpdate = () => GameObject.Destroy(second.GameObject);

        Tick();

        // The doomed object misses Update and LateUpdate but still gets its OnDisable and
        // OnDestroy pair at the end of the frame.
        Assert.Equal(new[] { "first.Update", "first.LateUpdate", "second.OnDisable", "second.OnDestroy" }, TakeJournal());
        Assert.False(second.Alive());
        // Alive accepts null and answers false, so callers need no null check of their own.
        Assert.False(((GameObject?)null).Alive());
    }

    [Fact]
    public void A_Start_that_destroys_its_object_ends_it_cleanly_and_the_frame_goes_on()
    {
        var doomed = Make("doomed");
        // "doomed.Start" is journaled before this runs. The object then gets no Update, while
        // "other" goes through the same frame untouched.
        doomed.OnStart = () => GameObject.Destroy(doomed.GameObject);
        var other = Make("other");
        Tick();
        Assert.Equal(new[]
        {
            "doomed.Awake", "doomed.OnEnable", "other.Awake", "other.OnEnable",
            "doomed.Start", "other.Start", "other.Update", "other.LateUpdate", "doomed.OnDisable", "doomed.OnDestroy",
        }, TakeJournal());
    }

    [Fact]
    public void Destroying_a_behaviour_leaves_its_object_and_the_others()
    {
        var r = Make("a");
        // Both recorders sit on one object and so write the same "a." prefix. In the final journal
        // Update and LateUpdate come from this one, OnDisable and OnDestroy from the destroyed
        // one.
        var second = r.GameObject.AddComponent<LateRecorder>();
        Tick();
        TakeJournal();
        GameObject.Destroy(r);
        Tick();
        // Only the second behaviour still updates; the doomed one is gone from the request on.
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, TakeJournal());
        // Asking for the base type finds the LateRecorder, which derives from Recorder, and no
        // longer the destroyed one.
        Assert.Same(second, r.GameObject.GetComponent<Recorder>());
        Assert.True(r.GameObject.Alive());
        Assert.False(r.Alive());
    }

    [Fact]
    public void A_later_execution_order_runs_after_default_behaviours_created_after_it()
    {
        // LateRecorder carries execution order 100, so it must run after default behaviours even
        // though it is created first.
        new GameObject("input").AddComponent<LateRecorder>();
        Tick(); // the update list is sorted once here
        // Joins after the list has been sorted, so the later order must still be respected for a
        // newcomer.
        Make("made-later");
        Tick();
        TakeJournal();
        Tick();
        Assert.Equal(new[] { "made-later.Update", "input.Update", "made-later.LateUpdate", "input.LateUpdate" }, TakeJournal());
    }

    private sealed class Throwing : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("bad update");
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_with_its_objects_name_and_the_frame_goes_on()
    {
        new GameObject("Broken Piece").AddComponent<Throwing>();
        Make("after");
        Tick(2);
        // Two ticks give two updates of "after" and two errors, so a throw neither ends the frame
        // nor stops the faulty behaviour from being updated again.
        Assert.Equal(2, TakeJournal().Count(e => e == "after.Update"));
        var errors = Lines(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("'Broken Piece'", e));
        Assert.All(errors, e => Assert.Contains("bad update", e));
    }

    [Fact]
    public void Pause_resume_and_quit_reach_every_behaviour_once()
    {
        Make("a");
        // "b" is inactive and gets no updates, yet the pause and quit calls must reach it.
        Make("b").GameObject.SetActive(false);
        Tick();
        TakeJournal();
        World.SetApplicationPaused(true);
        // Repeating the current pause state sends nothing, and neither does the second Quit below.
        World.SetApplicationPaused(true);
        World.SetApplicationPaused(false);
        World.Quit();
        World.Quit();
        Assert.Equal(new[] { "a.Pause(True)", "b.Pause(True)", "a.Pause(False)", "b.Pause(False)", "a.Quit", "b.Quit" }, TakeJournal());
        Assert.True(World.QuitRequested);
    }

    [Fact]
    public void A_behaviour_cannot_be_added_to_a_second_object()
    {
        var r = Make("a");
        // The recorder already belongs to "a"; passing the instance itself to another object must
        // throw.
        Assert.Throws<InvalidOperationException>(() => new GameObject("b").AddComponent(r));
    }

    [Fact]
    public void Disposing_the_world_disables_and_destroys_everything()
    {
        Make("a");
        Tick();
        TakeJournal();
        // Teardown runs within Dispose, with no further tick, and leaves no current world.
        World.Dispose();
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, TakeJournal());
        Assert.Null(World.Current);
    }

    [Fact]
    public void A_child_moved_out_of_a_doomed_parent_survives_and_disabling_a_doomed_behaviour_still_pairs_OnDisable()
    {
        var parent = Make("p");
        var child = Make("c", parent.Transform);
        Tick();
        TakeJournal();
        GameObject.Destroy(parent.GameObject);
        // The doomed behaviour gets its OnDisable once, at the end of the frame just before
        // OnDestroy, and not a second time for this change.
        parent.Enabled = false;
        // The move comes after the destroy request but before the end of the frame, which is early
        // enough for the child to be spared and to update as usual.
        child.Transform.SetParent(null);
        Tick();
        Assert.Equal(new[] { "c.Update", "c.LateUpdate", "p.OnDisable", "p.OnDestroy" }, TakeJournal());
        Assert.True(child.Alive());
    }

    private sealed class SpawnsOnDestroy : Behaviour
    {
        /// <summary>
        /// Creates an object under a parent that is already being torn down, so the teardown has to
        /// pick up children that appear while it runs.
        /// </summary>
        protected override void OnDestroy() => new GameObject("spawned late", Transform).AddComponent<Recorder>();
    }

    [Fact]
    public void A_child_created_by_OnDestroy_under_the_dying_object_goes_with_it()
    {
        var dying = new GameObject("dying");
        dying.AddComponent<SpawnsOnDestroy>();
        GameObject.Destroy(dying);
        Tick();
        Assert.Equal(0, World.BehaviourCount);
        // Born under a doomed parent: it wakes but is never enabled, and leaves with it.
        Assert.Equal(new[] { "spawned late.Awake", "spawned late.OnDestroy" }, TakeJournal());
    }
}
