/*
 * Checks which trigger contacts a world reports between circle colliders, in what order, and what
 * ends them. Circles are placed, the world is stepped, and listener components write what they are
 * told into lists that the assertions read; a change to a circle shows in the contacts at the next
 * step, so a step stands between change and check. Most tests share one event list among the
 * objects, which makes the order across objects visible. The random test keeps a running set of
 * touching pairs instead and compares it after each step with a plain test of pairs.
 */
using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Physics;

namespace Tandem.Engine.Tests;

public class TriggerTests
{
    /// <summary>
    /// The order of calls matters to the tests: the object made first is told of a contact first.
    /// The recorder is the object's first listener, so listeners that a test adds afterwards run
    /// after it.
    /// </summary>
    private static (GameObject Obj, Recorder Rec) Circle(TestWorld t, string name, float x, float radius, List<string> events)
    {
        var obj = t.World.CreateObject(name);
        obj.Transform.LocalPosition = new Vector3(x, 0, 0);
        obj.AddComponent<CircleCollider>().Radius = radius;
        var rec = obj.AddComponent<Recorder>();
        rec.Events = events;
        return (obj, rec);
    }

    [Fact]
    public void ContactBeginsOnceAndEndsOnce()
    {
        using var t = new TestWorld(0.01);
        var events = new List<string>();
        var (mover, _) = Circle(t, "mover", -3, 0.5f, events);
        Circle(t, "station", 0, 0.5f, events);
        t.World.Step();
        // At x = -3 the two circles, whose radii add up to 1, are still apart, so this drops
        // start-up events and no contact.
        events.Clear();

        // 600 moves of 0.01 carry the mover from -3 to about 3. It overlaps the station between
        // about -1 and 1, roughly moves 200 to 400, so both the beginning and the end fall well
        // inside the loop.
        for (var i = 0; i < 600; i++)
        {
            mover.Transform.LocalPosition += new Vector3(0.01f, 0, 0);
            t.World.Step();
        }

        // The exact list below also proves that nothing is repeated during the some 200 steps of
        // overlap.
        var contacts = events.Where(e => e.StartsWith("Enter") || e.StartsWith("Exit")).ToList();
        Assert.Equal(new[] { "Enter mover<-station", "Enter station<-mover", "Exit mover<-station", "Exit station<-mover" }, contacts);
    }

    // a component may take only beginnings or only ends (the other callback left as it is)
    [Fact]
    public void AListenerOfOnlyBeginningsOrOnlyEndsGetsThose()
    {
        using var t = new TestWorld(0.01);
        var events = new List<string>();
        var (a, _) = Circle(t, "a", 0, 0.5f, events);
        // Added in the opposite order to the events they wait for, and after the recorder, so the
        // expected list shows that an object's listeners are called in the order they were added.
        a.AddComponent<ExitOnly>().Events = events;
        a.AddComponent<EnterOnly>().Events = events;
        Circle(t, "b", 0.2f, 0.5f, events);
        t.World.Step();

        // One jump from full overlap to a distance of 4.8, so the contact ends without the circles
        // ever being seen apart at a nearer place.
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        t.World.Step();

        // Start-up and update lines are taken out by name and the rest is compared whole, so a
        // stray call to either listener would fail the test.
        Assert.Equal(new[] { "Enter a<-b", "entered a<-b", "Enter b<-a", "Exit a<-b", "left a<-b", "Exit b<-a" },
            events.Where(e => !e.StartsWith("Awake") && !e.StartsWith("Start") && !e.StartsWith("Update")));
    }

    // two circles on one object (built at once, or as a template's copy whose components wake together)
    // never meet each other, but each meets the other object's
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CollidersOfOneObjectNeverMeetEachOther(bool fromTemplate)
    {
        using var t = new TestWorld(0.01);
        var events = new List<string>();
        void Build(GameObject obj)
        {
            // The recorder sits between the two circles, so one of them is added before the
            // listener and one after it. They lie 0.1 apart and overlap, so a missing check for
            // the same object would show as "pair<-pair".
            obj.AddComponent<CircleCollider>().Radius = 0.5f;
            obj.AddComponent<Recorder>().Events = events;
            obj.AddComponent<CircleCollider>().Offset = new Vector2(0.1f, 0);
        }
        // Made before the pair, hence named first in both contacts below.
        Circle(t, "other", 0.3f, 0.5f, events);
        var pair = fromTemplate ? new Template("pair", Build).Instantiate(t.World, Vector3.Zero) : t.World.CreateObject("pair");
        if (!fromTemplate)
        {
            Build(pair);
        }

        t.World.Step();

        // Two contacts, one for each circle of the pair, and both go to the pair's single
        // recorder.
        Assert.Equal(new[] { "Enter other<-pair", "Enter pair<-other", "Enter other<-pair", "Enter pair<-other" },
            events.Where(e => e.StartsWith("Enter")));
    }

    /// <summary>
    /// At scale 1 the radii reach 0.5 + 0.5 = 1, short of the distance 1.5. At scale 2.5 they reach
    /// 1.25 + 0.5 = 1.75, and the circles overlap though neither has moved.
    /// </summary>
    [Fact]
    public void ContactRadiusScalesWithWorldScale()
    {
        using var t = new TestWorld(0.01);
        var events = new List<string>();
        var (a, _) = Circle(t, "a", 0, 0.5f, events);
        Circle(t, "b", 1.5f, 0.5f, events);
        t.World.Step();
        Assert.DoesNotContain(events, e => e.StartsWith("Enter"));

        a.Transform.SetUniformScale(2.5f);
        t.World.Step();

        Assert.Contains("Enter a<-b", events);
    }

    /// <summary>
    /// Turned parents with unequal scales, one of them mirrored, shear the circle's space, so
    /// centre and radius can't be had by simply adding positions and multiplying one scale.
    /// </summary>
    [Fact]
    public void CentreAndRadiusFollowTurnedAndStretchedParents()
    {
        using var t = new TestWorld();
        var top = t.World.CreateObject("top");
        top.Transform.LocalPosition = new Vector3(2, -1, 0);
        top.Transform.LocalRotation = 30;
        top.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        var middle = t.World.CreateObject("middle", top.Transform);
        middle.Transform.LocalPosition = new Vector3(1, 3, 0);
        middle.Transform.LocalRotation = -75;
        middle.Transform.LocalScale = new Vector3(-1.5f, 3, 1);
        var obj = t.World.CreateObject("circle", middle.Transform);
        obj.Transform.LocalPosition = new Vector3(-0.5f, 0.25f, 0);
        obj.Transform.LocalRotation = 10;
        obj.Transform.LocalScale = new Vector3(0.8f, 1.2f, 1);
        var collider = obj.AddComponent<CircleCollider>();
        collider.Radius = 0.4f;
        collider.Offset = new Vector2(0.3f, -0.6f);

        // The transform's own point conversion is the reference, so the collider's way of finding
        // its centre must agree with it to four decimals.
        var expected = obj.Transform.TransformPoint(new Vector3(collider.Offset, 0));
        Assert.Equal(expected.X, collider.WorldCenter.X, 4);
        Assert.Equal(expected.Y, collider.WorldCenter.Y, 4);
        // The radius follows the X scales alone, without their sign: 0.4 * 2 * 1.5 * 0.8 = 0.96.
        // The Y scales 0.5, 3 and 1.2 and the rotations have no part in it.
        Assert.Equal(0.4f * 2 * 1.5f * 0.8f, collider.ContactRadius, 5);
    }

    /// <summary>
    /// Going away is not an end of contact: the surviving note hears nothing either, so a listener
    /// that counts its contacts can't rely on an exit for each enter.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyedOrDeactivatedObjectGivesNoEndContact(bool destroy)
    {
        using var t = new TestWorld(0.01);
        var events = new List<string>();
        var (bullet, _) = Circle(t, "bullet", 0, 0.5f, events);
        Circle(t, "note", 0.2f, 0.5f, events);
        t.World.Step();
        // Without a contact that has begun, the missing exit below would prove nothing.
        Assert.Contains("Enter note<-bullet", events);

        if (destroy)
        {
            bullet.Destroy();
        }
        else
        {
            bullet.SetActive(false);
        }
        // Several steps, so that an exit given late would be caught too.
        t.World.StepFrames(3);

        Assert.DoesNotContain(events, e => e.StartsWith("Exit"));
    }

    // A catcher among notes (a layer pair tested directly) whose first contact destroys or deactivates a
    // note or itself, as a bullet does (or disables a note's collider, or puts it under an inactive
    // parent): the contacts that would follow for the gone object are not given,
    // the others are, in creation order, and none ends later.
    [Theory]
    [InlineData("destroy n1", new[] { "catcher<-n1", "catcher<-n2", "n2<-catcher", "catcher<-n3", "n3<-catcher" })]
    [InlineData("deactivate n2", new[] { "catcher<-n1", "n1<-catcher", "catcher<-n3", "n3<-catcher" })]
    [InlineData("disable n2", new[] { "catcher<-n1", "n1<-catcher", "catcher<-n3", "n3<-catcher" })]
    [InlineData("hide n2", new[] { "catcher<-n1", "n1<-catcher", "catcher<-n3", "n3<-catcher" })]
    [InlineData("destroy catcher", new[] { "catcher<-n1" })]
    public void AnObjectGoneDuringAStepTakesNoFurtherContacts(string act, string[] expected)
    {
        using var t = new TestWorld(0.01);
        var events = new List<string>();
        var (catcher, _) = Circle(t, "catcher", 0, 0.5f, events);
        var catcherTrigger = catcher.GetComponent<CircleCollider>()!;
        (catcherTrigger.Layer, catcherTrigger.Mask) = (2, 1u << 1);
        // Maps names to objects, so the second word of the act, as in "destroy n1", picks its
        // target; the catcher is in it because it can be the target itself.
        var notes = new Dictionary<string, GameObject> { ["catcher"] = catcher };
        // The notes stand 0.1, 0.2 and 0.3 away with a reach of 0.8, so the three contacts begin
        // in the same step. The notes overlap one another as well, but their mask holds just the
        // catcher's layer.
        for (var i = 1; i <= 3; i++)
        {
            var (note, _) = Circle(t, $"n{i}", 0.1f * i, 0.3f, events);
            var noteTrigger = note.GetComponent<CircleCollider>()!;
            (noteTrigger.Layer, noteTrigger.Mask) = (1, 1u << 2);
            notes[note.Name] = note;
        }
        var target = notes[act.Split(' ')[1]];
        var hidden = t.World.CreateObject("hidden");
        hidden.SetActive(false);
        // Added after the recorder, so "catcher<-n1" is already written when the act runs, even if
        // the catcher destroys itself. The act still comes before n1 is told, which is why
        // "destroy n1" has no "n1<-catcher".
        catcher.AddComponent<OnFirstContact>().Act = act.Split(' ')[0] switch
        {
            "destroy" => target.Destroy,
            "deactivate" => () => target.SetActive(false),
            "disable" => () => target.GetComponent<CircleCollider>()!.Enabled = false,
            _ => () => target.Transform.SetParent(hidden.Transform), // under an inactive parent
        };

        t.World.StepFrames(3);

        // The prefix is cut off to leave "self<-other", the form used in the test data.
        Assert.Equal(expected, events.Where(e => e.StartsWith("Enter ")).Select(e => e["Enter ".Length..]));
        Assert.DoesNotContain(events, e => e.StartsWith("Exit"));
    }

    // An object's first listener acts in its first contact, before the object's other listener (a recorder)
    // and the other object's are called: what it does holds for the rest of that contact.
    [Theory]
    [InlineData("destroy a", new string[0])]
    [InlineData("add to a", new[] { "Enter a<-b", "Enter a<-b", "Enter b<-a" })]
    [InlineData("add to b", new[] { "Enter a<-b", "Enter b<-a", "Enter b<-a" })]
    [InlineData("crowd and add to a", new[] { "Enter a<-b", "Enter a<-b", "Enter b<-a" })] // the step's arrays grow first
    [InlineData("throw", new[] { "Enter a<-b", "Enter b<-a" })]
    public void AListenerActingInAContactHoldsForTheRestOfIt(string act, string[] expected)
    {
        using var t = new TestWorld(0.01);
        var events = new List<string>();
        // Built by hand, not with Circle, because the acting listener must come before the
        // recorder.
        var a = t.World.CreateObject("a");
        a.AddComponent<CircleCollider>();
        var first = a.AddComponent<OnFirstContact>();
        a.AddComponent<Recorder>().Events = events;
        var (b, _) = Circle(t, "b", 0.2f, 0.5f, events);
        // A recorder added during a contact is still called for that contact, which gives the
        // doubled line in the expected lists.
        void AddRecorder(GameObject obj) => obj.AddComponent<Recorder>().Events = events;
        first.Act = act switch
        {
            "destroy a" => a.Destroy,
            "add to a" => () => AddRecorder(a),
            "add to b" => () => AddRecorder(b),
            "crowd and add to a" => () =>
            {
                // The crowd stands from x = 50 on, far from a and b, and has no recorders, so it
                // makes the world's set of colliders grow during the step without adding lines to
                // the events.
                for (var i = 0; i < 100; i++)
                {
                    var far = t.World.CreateObject("crowd");
                    far.Transform.LocalPosition = new Vector3(50 + i, 0, 0);
                    far.AddComponent<CircleCollider>();
                }
                AddRecorder(a);
            },
            _ => () => throw new InvalidOperationException("thrown by a listener"),
        };
        var errors = new List<string>();
        t.World.Error += e => errors.Add(e.Text);
        // Announced in each case, though just "throw" raises it; the count at the end tells the
        // cases apart.
        t.ExpectError("thrown by a listener");

        t.World.StepFrames(3);

        // After "throw" both recorders still have their line: a failing listener costs neither the
        // object's other listeners nor the other object their call.
        Assert.Equal(expected, events.Where(e => e.StartsWith("Enter") || e.StartsWith("Exit")));
        Assert.Equal(act == "throw" ? 1 : 0, errors.Count(e => e.Contains("OnFirstContact trigger callback failed", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Both sides must agree. With layer 1 and mask 0b0100 against layer 2 and mask 0b0010, bit 2
    /// is in the first mask and bit 1 in the second, so they meet; clearing either bit keeps them
    /// apart. Layer 31 tries the top bit of the mask.
    /// </summary>
    [Theory]
    [InlineData(0, CircleCollider.AllLayers, 0, CircleCollider.AllLayers, true)]
    [InlineData(1, 0b0100u, 2, 0b0010u, true)]
    [InlineData(1, 0b0100u, 2, 0b0001u, false)] // b does not take a's layer
    [InlineData(1, 0b0001u, 2, 0b0010u, false)] // a does not take b's layer
    [InlineData(3, ~0b1000u, 3, ~0b1000u, false)] // one layer that does not meet itself
    [InlineData(31, 1u << 31, 31, 1u << 31, true)]
    public void CollidersMeetOnlyWhenEachMaskHoldsTheOthersLayer(int layerA, uint maskA, int layerB, uint maskB, bool meet)
    {
        using var t = new TestWorld(0.01);
        var events = new List<string>();
        var (a, _) = Circle(t, "a", 0, 0.5f, events);
        var (b, _) = Circle(t, "b", 0.2f, 0.5f, events);
        var ca = a.GetComponent<CircleCollider>()!;
        var cb = b.GetComponent<CircleCollider>()!;
        (ca.Layer, ca.Mask, cb.Layer, cb.Mask) = (layerA, maskA, layerB, maskB);

        // The second step would show a contact that begins again while it lasts.
        t.World.StepFrames(2);

        // The random test's pair check relies on LayersMeet, so it is held here against the same
        // expected answer as the step.
        Assert.Equal(meet, CircleCollider.LayersMeet(ca, cb));
        Assert.Equal(meet ? new[] { "Enter a<-b", "Enter b<-a" } : [], events.Where(e => e.StartsWith("Enter")));
    }

    /// <summary>
    /// Unlike a destroyed, deactivated or disabled circle, one whose mask changes is still taking
    /// part, so both sides are given an exit.
    /// </summary>
    [Fact]
    public void AMaskThatStopsTakingTheOthersLayerEndsTheContact()
    {
        using var t = new TestWorld(0.01);
        var events = new List<string>();
        var (a, _) = Circle(t, "a", 0, 0.5f, events);
        Circle(t, "b", 0.2f, 0.5f, events);
        t.World.Step();

        // Clears the bit of layer 0, where b was left. One refusing side is enough, although b's
        // mask still takes a.
        a.GetComponent<CircleCollider>()!.Mask = ~1u;
        t.World.Step();

        Assert.Equal(new[] { "Enter a<-b", "Enter b<-a", "Exit a<-b", "Exit b<-a" }, events.Where(e => e.StartsWith("Enter") || e.StartsWith("Exit")));
    }

    /// <summary>
    /// A mask has 32 bits, so -1 and 32 are the nearest layers without a bit. Refusing them matters
    /// because a C# shift by 32 wraps round to a shift by 0 and would quietly name layer 0.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void ALayerOutsideZeroToThirtyOneIsRefused(int layer)
    {
        using var t = new TestWorld();
        var collider = t.World.CreateObject("c").AddComponent<CircleCollider>();
        Assert.Throws<ArgumentOutOfRangeException>(() => collider.Layer = layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => CircleCollider.LayerBit(layer));
    }

    /// <summary>How the random circles below take their layers.</summary>
    public enum Layout
    {
        /// <summary>Four layers of about equal size, with random masks.</summary>
        MixedLayers,

        /// <summary>
        /// As in a play: many notes that meet only catchers, a few catchers (around the size up to which two
        /// layers are tested directly, often covering many cells) that meet only notes, and a few circles
        /// on the default layer that meet everything.
        /// </summary>
        NotesAndCatchers,
    }

    // Random circles of mixed sizes (some far larger than the rest, some of no radius) on a few layers
    // move across the grid's cells, change scale, mask and layer, go inactive and come back, die and are
    // born; after every step the contacts reported so far must be exactly the overlapping pairs that a
    // test of every pair finds.
    [Theory]
    [InlineData(1, Layout.MixedLayers)]
    [InlineData(2, Layout.MixedLayers)]
    [InlineData(3, Layout.MixedLayers)]
    [InlineData(1, Layout.NotesAndCatchers)]
    [InlineData(2, Layout.NotesAndCatchers)]
    [InlineData(3, Layout.NotesAndCatchers)]
    public void ContactsAgreeWithATestOfEveryPair(int seed, Layout layout)
    {
        using var t = new TestWorld(0.01);
        // A fixed seed makes a failing run repeatable. The draws share one sequence, so adding or
        // reordering any of them changes everything that follows.
        var random = new Random(seed);
        var log = new ContactLog();
        // more parents than the trigger step keeps placed at once, some under others, some turned
        var parents = new List<GameObject>();
        for (var p = 0; p < 12; p++)
        {
            // Parents 2, 5, 8 and 11 are placed under the one before them, which gives two levels
            // of movement, scale and rotation.
            parents.Add(t.World.CreateObject("parent", p % 3 == 2 ? parents[p - 1].Transform : null));
        }
        var objects = new List<GameObject>();
        for (var i = 0; i < 250; i++)
        {
            // Each fifth circle gets a parent: 50 of the 250, dealt in turn over the 12 parents.
            objects.Add(RandomCircle(t, random, log, layout, i % 5 == 0 ? parents[i / 5 % parents.Count] : null));
        }

        for (var step = 0; step < 150; step++)
        {
            // Destroyed objects stay in the list for the whole run, so they are left out here
            // before their components are asked for.
            foreach (var obj in objects.Where(o => o.Exists()).ToList())
            {
                var collider = obj.GetComponent<CircleCollider>()!;
                // One roll picks what happens, and the first matching case wins: 0 to 29 moves, 30
                // to 34 scales, 35 to 37 switches activity, 38 and 39 switches the collider, 40
                // and 41 changes its layer, 42 destroys. From 43 up, more than half the rolls, the
                // circle is left alone.
                switch (random.Next(100))
                {
                    case < 30:
                        obj.Transform.LocalPosition += new Vector3(RandomRange(random, -1.5f, 1.5f), RandomRange(random, -1.5f, 1.5f), 0);
                        break;
                    case < 35:
                        // A negative scale mirrors the circle; its radius must still come out
                        // positive.
                        obj.Transform.SetUniformScale(random.Next(8) == 0 ? -1.5f : RandomRange(random, 0.2f, 3f));
                        break;
                    case < 38 when obj.ActiveSelf:
                        obj.SetActive(false);
                        // No exits come for a circle that goes inactive, so its pairs are taken
                        // out by hand. If they stayed, the set would differ from the expected one,
                        // and a new begin after its return would be logged as a fault.
                        log.Forget(collider);
                        break;
                    // Rolls 35 to 37 reach this case just when the object is inactive, because the
                    // guarded case above takes the active ones.
                    case < 38:
                        obj.SetActive(true);
                        break;
                    case < 40:
                        collider.Enabled = !collider.Enabled;
                        // Needed when the collider goes off; when it comes back on there are no
                        // pairs left to remove.
                        log.Forget(collider);
                        break;
                    case < 42:
                        // Nothing is forgotten here: a change of layer or mask must make the step
                        // itself give the exits.
                        RandomLayer(random, collider, layout);
                        break;
                    case < 43:
                        obj.Destroy();
                        log.Forget(collider);
                        break;
                }
            }
            // Moves circles through their parents, without their own transforms being touched. The
            // factor of 0 or 1 leaves about half of the parents unturned.
            if (step % 10 == 0)
            {
                foreach (var parent in parents)
                {
                    parent.Transform.LocalPosition = new Vector3(RandomRange(random, -3, 3), RandomRange(random, -3, 3), 0);
                    parent.Transform.SetUniformScale(RandomRange(random, 0.5f, 2f));
                    parent.Transform.LocalRotation = random.Next(2) * RandomRange(random, -180, 180);
                }
            }
            for (var born = random.Next(3); born > 0; born--)
            {
                objects.Add(RandomCircle(t, random, log, layout, null));
            }

            // Order is checked within one step, so the begins start afresh, while the touching
            // pairs carry over from step to step and the faults are never cleared.
            log.Begun.Clear();
            t.World.Step();

            Assert.Empty(log.Faults);
            // Worked out after the step, from the same places and sizes the step saw, since
            // nothing moves the circles in between.
            var expected = EveryOverlappingPair(objects);
            Assert.True(expected.SetEquals(log.Touching), $"step {step}: {expected.Count} pairs overlap, {log.Touching.Count} reported");
            // contacts begin in the order the colliders were made
            Assert.Equal(log.Begun.Order(), log.Begun);
        }
    }

    private static GameObject RandomCircle(TestWorld t, Random random, ContactLog log, Layout layout, GameObject? parent)
    {
        var obj = t.World.CreateObject("c", parent?.Transform);
        obj.Transform.LocalPosition = new Vector3(RandomRange(random, -12, 12), RandomRange(random, -12, 12), 0);
        var collider = obj.AddComponent<CircleCollider>();
        // The layer must be drawn before the radius, whose odds depend on it.
        RandomLayer(random, collider, layout);
        // One circle in 40 is large and one in 40 has no radius; for catchers in the play-like
        // layout it is one in 4 of each, so that even a few catchers bring large ones.
        var large = layout == Layout.NotesAndCatchers && collider.Layer == Catchers ? 4 : 40;
        collider.Radius = random.Next(large) switch
        {
            0 => RandomRange(random, 2, 6),
            1 => 0,
            _ => RandomRange(random, 0.05f, 0.5f),
        };
        if (random.Next(5) == 0)
        {
            collider.Offset = new Vector2(RandomRange(random, -0.5f, 0.5f), RandomRange(random, -0.5f, 0.5f));
        }
        obj.AddComponent<ContactLogger>().Contacts = log;
        return obj;
    }

    /// <summary>
    /// These are layer numbers, not bits; masks shift them, so 1u | (1u &lt;&lt; Catchers) is
    /// 0b101.
    /// </summary>
    private const int Notes = 1;
    private const int Catchers = 2;

    /// <summary>
    /// In the play-like layout about 3 in 100 are catchers, 2 in 100 are on the default layer and
    /// the rest are notes. Catchers and notes both keep bit 0 in their masks, because a circle that
    /// takes everything still needs the other side to take layer 0.
    /// </summary>
    private static void RandomLayer(Random random, CircleCollider collider, Layout layout)
    {
        if (layout == Layout.MixedLayers)
        {
            collider.Layer = random.Next(4);
            collider.Mask = RandomMask(random);
            return;
        }
        (collider.Layer, collider.Mask) = random.Next(100) switch
        {
            < 3 => (Catchers, 1u | (1u << Notes)),
            < 5 => (0, CircleCollider.AllLayers),
            _ => (Notes, 1u | (1u << Catchers)),
        };
    }

    /// <summary>
    /// A third take every layer. The others draw the four low bits, matching layers 0 to 3; a mask
    /// of 0 can come up, and such a circle meets nothing.
    /// </summary>
    private static uint RandomMask(Random random) => random.Next(3) == 0 ? CircleCollider.AllLayers : (uint)random.Next(16);

    private static float RandomRange(Random random, float min, float max) => min + ((max - min) * random.NextSingle());

    /// <summary>
    /// The slow reference for the grid: each circle against each other, with no shortcuts. A
    /// contact gives both (a, b) and (b, a), as the log does, because each side reports its own.
    /// </summary>
    private static HashSet<(CircleCollider, CircleCollider)> EveryOverlappingPair(List<GameObject> objects)
    {
        var live = objects.Where(o => o.Exists()).Select(o => o.GetComponent<CircleCollider>()!).Where(c => c.IsActiveAndEnabled).ToList();
        var pairs = new HashSet<(CircleCollider, CircleCollider)>();
        foreach (var a in live)
        {
            foreach (var b in live)
            {
                // The comparison is strict, so circles that just touch don't count, and two of no
                // radius never meet even on the same spot. Comparing squares avoids a root.
                var reach = a.ContactRadius + b.ContactRadius;
                if (a != b && CircleCollider.LayersMeet(a, b) && Vector2.DistanceSquared(a.WorldCenter, b.WorldCenter) < reach * reach)
                {
                    pairs.Add((a, b));
                }
            }
        }
        return pairs;
    }

    private sealed class EnterOnly : Component
    {
        public List<string> Events { get; set; } = new();

        /// <summary>
        /// The lower-case wording keeps this line apart from the recorder's "Enter", since the
        /// filters are case-sensitive.
        /// </summary>
        protected override void OnTriggerEnter(CircleCollider other) => Events.Add($"entered {GameObject.Name}<-{other.GameObject.Name}");
    }

    private sealed class ExitOnly : Component
    {
        public List<string> Events { get; set; } = new();

        protected override void OnTriggerExit(CircleCollider other) => Events.Add($"left {GameObject.Name}<-{other.GameObject.Name}");
    }

    private sealed class OnFirstContact : Component
    {
        public Action? Act { get; set; }

        protected override void OnTriggerEnter(CircleCollider other)
        {
            // Cleared before the call, so the act runs once even if it throws or brings on another
            // contact from within.
            var act = Act;
            Act = null;
            act?.Invoke();
        }
    }

    private sealed class ContactLog
    {
        /// <summary>
        /// Ordered pairs: one contact puts in two entries, one from each side's logger.
        /// </summary>
        public HashSet<(CircleCollider Self, CircleCollider Other)> Touching { get; } = new();

        public List<string> Faults { get; } = new();

        /// <summary>
        /// One number for each contact begun in the current step, made so that sorting the numbers
        /// sorts the contacts.
        /// </summary>
        public List<long> Begun { get; } = new();

        // a collider that goes away or stops taking part ends its contacts without exits
        public void Forget(CircleCollider collider) => Touching.RemoveWhere(p => p.Self == collider || p.Other == collider);
    }

    private sealed class ContactLogger : Component
    {
        /// <summary>
        /// Must be set before the first step, as there is no log to fall back on.
        /// </summary>
        public ContactLog Contacts { get; set; } = null!;

        protected override void OnTriggerEnter(CircleCollider other)
        {
            var self = GetComponent<CircleCollider>()!;
            if (!Contacts.Touching.Add((self, other)))
            {
                Contacts.Faults.Add("a second begin without an end");
            }
            // Both sides are told of a contact; noting it from the lower Id alone enters it once.
            if (self.Id < other.Id)
            {
                // The lower Id fills the high 32 bits and the higher one the low 32, so numbers
                // sort by first collider, then by its partner: Ids 3 and 7 give 3 * 2^32 + 7 =
                // 12884901895. The uint cast keeps a sign from spilling into the high half.
                Contacts.Begun.Add(((long)self.Id << 32) | (uint)other.Id);
            }
        }

        protected override void OnTriggerExit(CircleCollider other)
        {
            // Also catches an exit that arrives for a collider already forgotten.
            if (!Contacts.Touching.Remove((GetComponent<CircleCollider>()!, other)))
            {
                Contacts.Faults.Add("an end without a begin");
            }
        }
    }
}
