/*
 * Runs small scenes through GameEngine and checks what the physics does to bodies, contacts,
 * triggers and transforms. Solid, Body and Floor build objects with box colliders; Body also adds
 * a RigidBody, while the others stay fixed to the world or to their parent. Time advances through
 * Run, in ticks of 0.02 seconds, or through a HeadlessHost, in frames. Small scripts attached to
 * the objects either drive motion on each physics tick or write down the callbacks they hear, and
 * the assertions read them afterwards. Resting positions are checked as ranges, because a solver
 * leaves small gaps and overlaps.
 */
using System.Numerics;

namespace TiltRoom.Platform.Tests;

public sealed class PhysicsTests
{
    /// <summary>Writes down every physics callback it hears.</summary>
    private sealed class Recorder : SceneScript
    {
        /// <summary>
        /// Contact entries carry the other side's tag and trigger entries the other collider's
        /// name, so expected lists read "begin:Floor" but "enter:Goal".
        /// </summary>
        public List<string> Events { get; } = [];

        public Vector3 LastNormal { get; private set; }

        public Vector3 LastPoint { get; private set; }

        protected internal override void ContactBegin(Collision c) => Events.Add("begin:" + c.Tag);

        protected internal override void ContactContinue(Collision c)
        {
            // A callback without points leaves the last normal and point as they were, so a test
            // reads the latest step that had some.
            if (c.Contacts.Count > 0)
            {
                LastNormal = c.Contacts[0].Normal;
                LastPoint = c.Contacts[0].Point;
            }
            // Repeated stays with the same tag collapse into one entry, so the expected lists do
            // not depend on the number of steps. Begin, stay, stay, end is stored as begin, stay,
            // end; an event in between starts a new stay entry.
            if (Events.Count == 0 || Events[^1] != "stay:" + c.Tag)
            {
                Events.Add("stay:" + c.Tag);
            }
        }

        protected internal override void ContactEnd(Collision c) => Events.Add("end:" + c.Tag);

        protected internal override void TriggerEnter(BoxCollider other) => Events.Add("enter:" + other.Name);

        protected internal override void TriggerExit(BoxCollider other) => Events.Add("exit:" + other.Name);

        protected internal override void TriggerEnter2D(BoxCollider other) => Events.Add("enter2d:" + other.Name);

        protected internal override void TriggerExit2D(BoxCollider other) => Events.Add("exit2d:" + other.Name);
    }

    /// <summary>Turns its object about z each physics tick up to a limit, like the stage mover.</summary>
    private sealed class Tilter : SceneScript
    {
        /// <summary>
        /// The limit is reached after about Limit / DegreesPerTick ticks: 30 / 0.3 is 100 with
        /// these defaults.
        /// </summary>
        public float DegreesPerTick { get; set; } = 0.3f;

        public float Limit { get; set; } = 30f;

        public float Angle { get; private set; }

        protected internal override void PhysicsTick()
        {
            // Taking the minimum makes the angle end exactly on Limit, so a test can compare it
            // without a tolerance.
            Angle = MathF.Min(Limit, Angle + DegreesPerTick);
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Angle * MathF.PI / 180f);
        }
    }

    /// <summary>
    /// The position is local to the parent, so the parent has to be set first. Body takes a world
    /// position instead; the two agree while the parent sits unturned at the origin.
    /// </summary>
    private static SceneObject Solid(GameEngine e, string name, Vector3 pos, Vector3 size, Transform? parent = null, string tag = "Untagged")
    {
        var o = e.CreateObject(name);
        o.Tag = tag;
        if (parent is not null)
        {
            o.Transform.SetParent(parent, keepWorld: false);
        }
        o.Transform.LocalPosition = pos;
        o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    /// <summary>
    /// The position is in world space even with a parent, because it is written to Position after
    /// the object is attached.
    /// </summary>
    private static SceneObject Body(GameEngine e, string name, Vector3 pos, Vector3 size, Transform? parent = null)
    {
        var o = e.CreateObject(name);
        if (parent is not null)
        {
            o.Transform.SetParent(parent, keepWorld: false);
        }
        o.Transform.Position = pos;
        o.AddComponent(new RigidBody());
        o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    /// <summary>
    /// The slab is 1 thick and centred at -0.5, so its top face lies at y = 0 and a unit box rests
    /// with its centre at 0.5.
    /// </summary>
    private static SceneObject Floor(GameEngine e, Transform? parent = null) =>
        Solid(e, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), parent, "Floor");

    private static void Run(GameEngine e, float seconds)
    {
        // Rounding guards against a float quotient just under a whole number, which a plain cast
        // would cut by one tick. Half a second gives 25 ticks.
        var frames = (int)MathF.Round(seconds / 0.02f);
        for (var i = 0; i < frames; i++)
        {
            e.Tick(0.02f);
        }
    }

    [Fact]
    public void Box_falls_and_rests_on_the_floor()
    {
        var e = new GameEngine();
        Floor(e);
        var box = Body(e, "Box", new Vector3(0, 3, 0), Vector3.One);
        Run(e, 3f);
        // The resting height is half the box, 0.5. The speed and angle checks that follow show
        // that it has come to rest level and is not just passing through this range.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(box.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);
        Assert.True(MathUtil.Angle(box.Transform.Rotation, Quaternion.Identity) < 1f);
    }

    [Fact]
    public void Contact_begins_continues_and_ends_with_the_other_tag_and_a_normal_along_the_tilted_floor()
    {
        var e = new GameEngine();
        var floor = Floor(e);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f);
        // The floor turns about its own centre at y = -0.5, so the box is placed from that centre
        // along the tilted up direction: 0.5 of floor, 0.5 of box and a gap of 0.02 make 1.02.
        floor.Transform.Rotation = tilt;
        var floorRec = floor.AddComponent<Recorder>();
        // Laid on the slope just above it, so it settles without bouncing.
        var box = Body(e, "Box", new Vector3(0, -0.5f, 0) + Vector3.Transform(new Vector3(0, 1.02f, 0), tilt), Vector3.One);
        box.Transform.Rotation = tilt;
        box.Tag = "Obstacle";
        // A slope of 0.1 radians has a tangent of about 0.1, so a friction of 2 holds the box
        // still.
        box.GetComponent<RigidBody>()!.Friction = 2f;
        var rec = box.AddComponent<Recorder>();
        Run(e, 2f);

        Assert.Equal(["begin:Floor", "stay:Floor"], rec.Events);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        Assert.True(Vector3.Dot(rec.LastNormal, up) > 0.99f, $"normal {rec.LastNormal}");
        // The point lies on the floor's top face, under the box.
        var topCentre = new Vector3(0, -0.5f, 0) + up * 0.5f;
        Assert.InRange(Vector3.Dot(rec.LastPoint - topCentre, up), -0.03f, 0.03f);
        // A corner of the box's bottom face is about 0.71 from its middle, so 0.75 takes in any
        // point under the box.
        Assert.True(Vector3.Distance(rec.LastPoint, topCentre) < 0.75f, $"point {rec.LastPoint}");
        Assert.True(Vector3.Dot(floorRec.LastNormal, up) < -0.99f); // the floor's side: from the box down
        Assert.Equal(["begin:Obstacle", "stay:Obstacle"], floorRec.Events);

        // Lifting the box away by code ends the contact once on both sides.
        box.Transform.Position = new Vector3(0, 10, 0);
        e.Tick(0.02f);
        e.Tick(0.02f);
        Assert.Equal(["begin:Floor", "stay:Floor", "end:Floor"], rec.Events);
        Assert.Equal("end:Obstacle", floorRec.Events[^1]);

        // Deactivated, the body leaves the world (the floor hears the end); reactivated, it returns.
        box.Transform.Position = new Vector3(0, 0.6f, 0);
        Run(e, 1f);
        Assert.Equal("stay:Obstacle", floorRec.Events[^1]);
        box.SetActive(false);
        Run(e, 0.1f);
        Assert.Equal("end:Obstacle", floorRec.Events[^1]);
        box.SetActive(true);
        Run(e, 0.1f);
        Assert.Equal(["begin:Obstacle", "stay:Obstacle"], floorRec.Events[^2..]);
    }

    /// <summary>Reads the contact points in one kind of callback only.</summary>
    private sealed class PointReader(string phase) : SceneScript
    {
        public List<(int Count, Vector3 Normal)> Seen { get; } = [];

        /// <summary>
        /// A callback without points is stored as a zero normal, so it shows up as a failed check
        /// at the end of the test and not as an index error inside the engine's step.
        /// </summary>
        private void Read(Collision c) => Seen.Add((c.Contacts.Count, c.Contacts.Count > 0 ? c.Contacts[0].Normal : default));

        protected internal override void ContactBegin(Collision c)
        {
            if (phase == "begin")
            {
                Read(c);
            }
        }

        protected internal override void ContactContinue(Collision c)
        {
            if (phase == "stay")
            {
                Read(c);
            }
        }

        protected internal override void ContactEnd(Collision c)
        {
            if (phase == "end")
            {
                Read(c);
            }
        }
    }

    [Fact]
    public void Contact_points_reach_every_callback_that_reads_them_also_a_script_that_starts_listening_late()
    {
        var e = new GameEngine();
        Floor(e);
        // The box starts 0.02 above the floor, so the contact begins during the run and not at
        // creation.
        var box = Body(e, "Box", new Vector3(0, 0.52f, 0), Vector3.One);
        var atBegin = box.AddComponent(new PointReader("begin"));
        var atEnd = box.AddComponent(new PointReader("end"));
        var other = Body(e, "Other", new Vector3(5, 0.52f, 0), Vector3.One);
        var otherBegin = other.AddComponent(new PointReader("begin"));
        Run(e, 1f);
        // A resting contact nobody hears lasting: a script that starts hearing its stays reads this step's points.
        var late = other.AddComponent(new PointReader("stay"));
        // One tick is enough for the late script to hear its first stay. It was attached while the
        // contact already lasted, so it gets no begin.
        e.Tick(0.02f);
        // Lifting the box away produces the end callback that the "end" reader waits for.
        box.Transform.Position = new Vector3(0, 10, 0);
        e.Tick(0.02f);
        e.Tick(0.02f);

        // The late script goes on hearing stays during the ticks after its first, so just its
        // first entry is taken. The other three must have heard exactly one callback.
        foreach (var seen in new[] { atBegin.Seen, atEnd.Seen, otherBegin.Seen, late.Seen.Take(1).ToList() })
        {
            var (count, normal) = Assert.Single(seen);
            Assert.InRange(count, 1, 4);
            Assert.True(Vector3.Dot(normal, Vector3.UnitY) > 0.99f, $"normal {normal}");
        }
    }

    [Fact]
    public void Child_colliders_form_one_body_and_report_to_their_own_and_the_body_objects()
    {
        var e = new GameEngine();
        Floor(e);
        var table = e.CreateObject("Table");
        table.Transform.Position = new Vector3(0, 2, 0);
        table.AddComponent(new RigidBody { Mass = 5f });
        var tableRec = table.AddComponent<Recorder>();
        SceneObject? leg = null;
        // Each leg is 1 long and centred 0.5 below the table's origin, so the feet are 1 below it
        // and the table should come to rest at y = 1. After the loop, leg holds the one at x = 1.
        foreach (var x in new[] { -1f, 1f })
        {
            leg = Solid(e, "Leg", new Vector3(x, -0.5f, 0), new Vector3(0.2f, 1, 0.2f), table.Transform);
        }
        // This recorder hears its own leg's contact alone, while the one on the table hears both
        // legs.
        var legRec = leg!.AddComponent<Recorder>();
        Solid(e, "Top", new Vector3(0, 0.05f, 0), new Vector3(2.4f, 0.1f, 1), table.Transform);
        Run(e, 2f);

        // Resting on its legs: the body's origin one leg length above the floor, level.
        Assert.InRange(table.Transform.Position.Y, 0.95f, 1.02f);
        Assert.True(Vector3.Dot(table.Transform.Up, Vector3.UnitY) > 0.999f);
        Assert.Equal(["begin:Floor", "stay:Floor"], legRec.Events);
        Assert.Equal(["begin:Floor", "begin:Floor", "stay:Floor"], tableRec.Events); // once per leg
        // Two legs and the top make three members; the table object itself has no collider.
        Assert.Equal(3, table.GetComponent<RigidBody>()!.Body!.Members.Count);
    }

    [Fact]
    public void Boxes_on_a_tilting_stage_slide_or_ride_along_awake_and_never_sink()
    {
        var e = new GameEngine();
        var host = new HeadlessHost(e);
        var stage = e.CreateObject("Stage");
        var tilter = stage.AddComponent(new Tilter { DegreesPerTick = 0.3f, Limit = 25f });
        Floor(e, stage.Transform);
        // The wall is centred at -5.25 and 0.5 thick, so its inner face is at -5 and a unit box
        // stops against it with its centre near -4.5.
        Solid(e, "WallLow", new Vector3(-5.25f, 1, 0), new Vector3(0.5f, 2, 6), stage.Transform);
        var loose = Body(e, "Loose", new Vector3(0, 0.5f, 0), Vector3.One, stage.Transform);
        // The tangent of 25 degrees is about 0.47. This friction lies well below it, so the box
        // slides; the 1.5 of the gripping box lies well above, so that one stays put.
        loose.GetComponent<RigidBody>()!.Friction = 0.1f;
        var looseRec = loose.AddComponent<Recorder>();
        // On the rising side, with grip enough not to slide at this tilt: the floor must carry it.
        var gripping = Body(e, "Gripping", new Vector3(4, 0.5f, 3), Vector3.One, stage.Transform);
        gripping.GetComponent<RigidBody>()!.Friction = 1.5f;

        var lowest = float.MaxValue;
        for (var i = 0; i < 60 * 6; i++)
        {
            host.Step();
            if (i == 120)
            {
                // The first floor contact has been recorded by now. From here on an "end:Floor"
                // would mean that the contact was lost during the slide.
                looseRec.Events.Clear(); // the tilt has stopped; the box is sliding
            }
            foreach (var o in new[] { loose, gripping })
            {
                // The pattern also accepts an object whose Body is null; it fails for a body that
                // exists and is not active.
                Assert.True(o.GetComponent<RigidBody>()!.Body is not { Jitter.IsActive: false }, $"{o.Name} asleep at frame {i}");
                // The height is taken in the stage's own space, where the floor's top stays at y =
                // 0 at any tilt. A resting centre is at 0.5, so the limit of 0.4 below allows 0.1
                // of sinking.
                lowest = MathF.Min(lowest, stage.Transform.InverseTransformPoint(o.Transform.Position).Y);
            }
        }
        Assert.Equal(25f, tilter.Angle);
        var slid = stage.Transform.InverseTransformPoint(loose.Transform.Position);
        var rode = stage.Transform.InverseTransformPoint(gripping.Transform.Position);
        Assert.InRange(slid.X, -4.6f, -4.3f); // against the wall's face at -5
        // It started at x = 4, so it may creep downhill by no more than 0.3 over the whole run.
        Assert.InRange(rode.X, 3.7f, 4.1f);
        Assert.True(lowest > 0.4f, $"sank to {lowest}");
        // The floor contact lasts while it slides: contacts that break by drift within a step still count.
        Assert.Contains("stay:Floor", looseRec.Events);
        Assert.DoesNotContain("end:Floor", looseRec.Events);
    }

    [Fact]
    public void Kinematic_body_moves_by_its_velocity_stops_and_follows_its_transform()
    {
        var e = new GameEngine();
        Floor(e);
        var player = Body(e, "Player", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = player.GetComponent<RigidBody>()!;
        rb.IsKinematic = true;
        rb.Velocity = new Vector3(3, 0, 0);
        Run(e, 1f);
        // Neither floor friction nor damping may eat into the velocity of a kinematic body: 3
        // units per second for one second moves it by 3.
        Assert.Equal(new Vector3(3, 0, 0), rb.Velocity);
        Assert.InRange(player.Transform.Position.X, 2.95f, 3.05f);

        rb.Velocity = Vector3.Zero;
        Run(e, 0.5f);
        Assert.InRange(player.Transform.Position.X, 2.95f, 3.05f);
        // The height is unchanged to three decimals, so gravity does not pull a kinematic body and
        // the floor does not push it.
        Assert.Equal(0.5f, player.Transform.Position.Y, 3);

        // Placed by code (a respawn): the body goes there; switching to dynamic then lets it fall.
        player.Transform.Position = new Vector3(-2, 4, 0);
        // After the tick the body must be where the code put it; the old physics position must not
        // be written back over it.
        e.Tick(0.02f);
        Assert.Equal(-2f, player.Transform.Position.X, 3);
        rb.IsKinematic = false;
        Run(e, 2f);
        Assert.InRange(player.Transform.Position.Y, 0.45f, 0.52f);
    }

    /// <summary>Steers like the player: faces the run direction and sets the velocity along the floor every tick.</summary>
    private sealed class Runner : SceneScript
    {
        public Vector3 Direction { get; set; } = Vector3.UnitX;

        public Vector3 FloorNormal { get; private set; }

        public int FloorEnds { get; private set; }

        protected internal override void PhysicsTick()
        {
            // The facing is written each tick, so a turn that reaches the body in between does not
            // last.
            Transform.Rotation = MathUtil.LookRotation(Direction, Vector3.UnitY);
            var v = Direction * 3f;
            // FloorNormal is zero until the first floor contact, and a zero vector describes no
            // plane to project on, so the raw velocity is used until then. Afterwards the
            // projection keeps the velocity along the floor, neither into it nor away from it.
            GetComponent<RigidBody>()!.Velocity = FloorNormal == Vector3.Zero ? v : MathUtil.ProjectOnPlane(v, FloorNormal);
        }

        protected internal override void ContactContinue(Collision c)
        {
            if (c.Tag == "Floor")
            {
                // The value is not reset when a contact ends, so the last known floor direction
                // stays in use.
                FloorNormal = c.Contacts[0].Normal;
            }
        }

        protected internal override void ContactEnd(Collision c) => FloorEnds += c.Tag == "Floor" ? 1 : 0;
    }

    [Fact]
    public void Player_like_body_on_the_stage_runs_where_it_faces_and_keeps_its_floor_contact()
    {
        var e = new GameEngine();
        var host = new HeadlessHost(e);
        var stage = e.CreateObject("Stage");
        Floor(e, stage.Transform);
        var player = Body(e, "Player", new Vector3(0, 0.5f, 0), Vector3.One, stage.Transform);
        // Freezing keeps contacts from turning the body, yet the script's own writes to the
        // rotation must still take effect, as the Forward check at the end shows.
        player.GetComponent<RigidBody>()!.Constraints = BodyConstraints.FreezeRotation;
        var runner = player.AddComponent<Runner>();
        host.RunSeconds(1f);
        Assert.InRange(player.Transform.Position.X, 2.8f, 3.1f);
        Assert.True(Vector3.Dot(runner.FloorNormal, Vector3.UnitY) > 0.999f);

        // Turned by code each tick, it runs along +z facing +z, however the stage under it is turned.
        runner.Direction = Vector3.UnitZ;
        var before = player.Transform.Position;
        stage.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // The player is a child of the stage and stands about 3 units from its axis. An ordinary
        // child would be carried about 1.5 units by a turn of 0.5 radians; one with a rigid body
        // must keep its place in the world.
        Assert.True(Vector3.Distance(before, player.Transform.Position) < 1e-4f); // the turn does not carry it
        // Two frames let the new direction take hold, so the measured second holds none of the
        // earlier run along x.
        host.RunFrames(2);
        var start = player.Transform.Position;
        host.RunSeconds(1f);
        var moved = player.Transform.Position - start;
        Assert.InRange(moved.Z, 2.8f, 3.1f);
        Assert.InRange(moved.X, -0.05f, 0.05f);
        Assert.True(Vector3.Dot(player.Transform.Forward, Vector3.UnitZ) > 0.9999f);
        // Turning the floor under the player must not break the contact, not even for one step.
        Assert.Equal(0, runner.FloorEnds);
    }

    [Theory]
    [InlineData(BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ, true)]
    [InlineData(BodyConstraints.None, false)]
    public void Upright_constraint_keeps_a_tall_body_from_tipping_on_a_tilted_floor(BodyConstraints constraints, bool upright)
    {
        var e = new GameEngine();
        var stage = e.CreateObject("Stage");
        stage.AddComponent(new Tilter { DegreesPerTick = 0.5f, Limit = 35f });
        Floor(e, stage.Transform);
        // With a base of 0.4 and a height of 3, the body tips once the tangent of the slope passes
        // 0.4 / 3, at about 7.6 degrees. The stage goes on to 35, and the high friction keeps the
        // body from sliding off instead of tipping.
        var tall = Body(e, "Tall", new Vector3(0, 1.5f, 0), new Vector3(0.4f, 3f, 0.4f), stage.Transform);
        var rb = tall.GetComponent<RigidBody>()!;
        rb.Friction = 5f;
        rb.Constraints = constraints;
        Run(e, 3f);
        // A dot product below 0.99 means a lean of more than about 8 degrees.
        var tipped = Vector3.Dot(tall.Transform.Up, Vector3.UnitY) < 0.99f;
        Assert.Equal(!upright, tipped);

        if (upright)
        {
            // Released completely, it falls over.
            rb.Constraints = BodyConstraints.None;
            rb.IsKinematic = false;
            Run(e, 3f);
            Assert.True(Vector3.Dot(tall.Transform.Up, Vector3.UnitY) < 0.9f);
        }
    }

    [Fact]
    public void Flattened_body_shrinks_its_shape()
    {
        var e = new GameEngine();
        Floor(e);
        var box = Body(e, "Player", new Vector3(0, 0.5f, 0), Vector3.One);
        Run(e, 0.5f);
        // The height becomes 0.1, so the centre must drop from 0.5 to about 0.05. A collider that
        // ignored the scale would leave it at 0.5.
        box.Transform.LocalScale = new Vector3(1, 0.1f, 1);
        Run(e, 1f);
        Assert.InRange(box.Transform.Position.Y, 0.03f, 0.07f);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Trigger_enter_and_exit_arrive_once_also_when_the_trigger_goes_away_while_overlapped(string how)
    {
        var e = new GameEngine();
        var goal = e.CreateObject("Goal");
        goal.Transform.Position = new Vector3(3, 0.5f, 0);
        var goalCollider = goal.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1), IsTrigger = true });
        var goalRec = goal.AddComponent<Recorder>();
        var player = Body(e, "Player", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = player.GetComponent<RigidBody>()!;
        // A kinematic body holds its height and its speed, so the times of overlap depend on the
        // velocity alone.
        rb.IsKinematic = true;
        var playerRec = player.AddComponent<Recorder>();
        // A trigger on a child of the body (a hit judge) reports to its own scripts and to the body's.
        var judge = player.CreateChild("Judge", new Vector3(0, 0.5f, 0));
        judge.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.3f, 0.3f), IsTrigger = true });
        var judgeRec = judge.AddComponent<Recorder>();

        // Through and out the far side.
        rb.Velocity = new Vector3(5, 0, 0);
        // The player travels 6 units, from x = 0 to x = 6, and overlaps the goal while its centre
        // is between 2.25 and 3.75.
        Run(e, 1.2f);
        // The player's script hears two of each: one for its own box and one passed on from the
        // Judge child.
        Assert.Equal(["enter:Goal", "enter:Goal", "exit:Goal", "exit:Goal"], playerRec.Events);
        Assert.Equal(["enter:Goal", "exit:Goal"], judgeRec.Events);
        // The player's box is 0.5 wide and the judge's 0.3, so the player reaches the goal first
        // and leaves it last.
        Assert.Equal(["enter:Player", "enter:Judge", "exit:Judge", "exit:Player"], goalRec.Events);

        // Back in, and the trigger goes away while overlapped.
        rb.Velocity = Vector3.Zero;
        player.Transform.Position = new Vector3(3, 0.5f, 0);
        // The overlap has to exist before the goal goes away. The enters it causes are then
        // cleared, so what follows contains the effect of the removal alone.
        Run(e, 0.1f);
        playerRec.Events.Clear();
        goalRec.Events.Clear();
        switch (how)
        {
            case "disable": goalCollider.Enabled = false; break;
            case "deactivate": goal.SetActive(false); break;
            default: e.Destroy(goal); break;
        }
        Run(e, 0.5f);
        Assert.Equal(["exit:Goal", "exit:Goal"], playerRec.Events);
        // The goal's own scripts hear no exit in any of the three cases, also when just its
        // collider is disabled and its scripts stay on.
        Assert.Empty(goalRec.Events);

        if (how != "destroy")
        {
            if (how == "disable") goalCollider.Enabled = true; else goal.SetActive(true);
            Run(e, 0.1f);
            // Nothing has moved, yet the returning goal is entered afresh. The list was not
            // cleared, so the two exits come first.
            Assert.Equal(["exit:Goal", "exit:Goal", "enter:Goal", "enter:Goal"], playerRec.Events);
        }
    }

    [Fact]
    public void Triggers_need_a_rigid_body_on_one_side_and_never_report_within_one_body()
    {
        var e = new GameEngine();
        var stage = e.CreateObject("Stage");
        var coin = Solid(e, "Coin", Vector3.Zero, Vector3.One, stage.Transform);
        coin.GetComponent<BoxCollider>()!.IsTrigger = true;
        var coinRec = coin.AddComponent<Recorder>();
        Solid(e, "Shelf", new Vector3(0.2f, 0, 0), Vector3.One, stage.Transform); // fixed, overlapping the coin
        // The body is ten units off, out of the coin's reach, so the coin could hear nothing but
        // the fixed shelf. Its own trigger child lies inside its box and must stay silent as part
        // of the same body.
        var body = Body(e, "Body", new Vector3(10, 0, 0), Vector3.One);
        body.GetComponent<RigidBody>()!.IsKinematic = true;
        var own = body.CreateChild("OwnTrigger");
        own.AddComponent(new BoxCollider { IsTrigger = true });
        var ownRec = own.AddComponent<Recorder>();
        Run(e, 0.2f);
        Assert.Empty(coinRec.Events);
        Assert.Empty(ownRec.Events);
    }

    [Fact]
    public void A_resting_stage_keeps_its_boxes_until_a_parent_moves_or_a_size_changes()
    {
        var e = new GameEngine();
        var stage = e.CreateObject("Stage");
        var coin = Solid(e, "Coin", Vector3.Zero, Vector3.One, stage.Transform);
        var coinCollider = coin.GetComponent<BoxCollider>()!;
        coinCollider.IsTrigger = true;
        var coinRec = coin.AddComponent<Recorder>();
        var shelf = Solid(e, "Shelf", new Vector3(0, 5, 0), Vector3.One, stage.Transform);
        var body = Body(e, "Body", new Vector3(3, 0, 0), Vector3.One);
        body.GetComponent<RigidBody>()!.IsKinematic = true;
        // Running first lets the stage come to rest, so the later steps show that the engine
        // notices a change after a still period.
        Run(e, 0.2f);
        Assert.Empty(coinRec.Events);

        // Only the parent moves: the coin's box and the shelf's body follow it.
        stage.Transform.LocalPosition = new Vector3(2.2f, 0, 0);
        // The coin's edge moves from x = 0.5 to 2.7, past the body's near edge at 2.5.
        Run(e, 0.1f);
        Assert.Equal(["enter:Body"], coinRec.Events);
        // The position is read from the physics body and not from the transform, which would
        // follow its parent in any case.
        var shelfBody = PhysicsBody.ToV(shelf.GetComponent<BoxCollider>()!.StaticBody!.Jitter.Position);
        Assert.Equal(2.2f, shelfBody.X, 3);

        // At rest again, then a smaller size takes the coin out of reach.
        Run(e, 0.2f);
        coinCollider.Size = new Vector3(0.1f, 0.1f, 0.1f);
        // The coin's edge is now at 2.25, short of the body's edge at 2.5, though nothing has
        // moved.
        Run(e, 0.1f);
        Assert.Equal(["enter:Body", "exit:Body"], coinRec.Events);

        // A small turn of the parent after a long rest still reaches the shelf's body.
        stage.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f);
        Run(e, 0.1f);
        var turned = PhysicsBody.ToQ(shelf.GetComponent<BoxCollider>()!.StaticBody!.Jitter.Orientation);
        // For a turn about z the quaternion's z is the sine of half the angle, so twice the
        // arcsine gives the angle back. The absolute value is needed because a quaternion and its
        // negative describe the same turn.
        Assert.Equal(0.05f, 2f * MathF.Asin(MathF.Abs(turned.Z)), 3);
    }

    [Theory]
    [InlineData("same position", false)]
    [InlineData("same rotation", false)]
    [InlineData("same scale", false)]
    [InlineData("same position, as physics writes it back", false)]
    [InlineData("nudged position", true)]
    [InlineData("negative zero", true)]
    [InlineData("turned", true)]
    [InlineData("scaled", true)]
    public void Only_a_real_change_of_a_transform_counts_as_a_move_but_every_write_is_heard(string write, bool moves)
    {
        var e = new GameEngine();
        var stage = e.CreateObject("Stage");
        var part = e.CreateObject("Part");
        part.Transform.SetParent(stage.Transform, keepWorld: false);
        part.Transform.LocalPosition = new Vector3(1f, 0f, 2f);
        part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        var heard = 0;
        part.Transform.LocalChanged += () => heard++;
        // The clock is read after the setup and before the write, so the setup's own moves do not
        // count.
        var clock = Transform.PlacementClock;
        var t = part.Transform;
        switch (write)
        {
            case "same position": t.LocalPosition = new Vector3(1f, 0f, 2f); break;
            case "same rotation": t.LocalRotation = t.LocalRotation; break;
            case "same scale": t.LocalScale = Vector3.One; break;
            // The world values are turned back into local ones here, and the result must equal the
            // stored values for the write not to count as a move.
            case "same position, as physics writes it back": t.SetPositionAndRotation(t.Position, t.Rotation); break;
            // This is the next float above 2, the smallest change upwards that can be stored.
            case "nudged position": t.LocalPosition = new Vector3(1f, 0f, MathF.BitIncrement(2f)); break;
            // Zero and negative zero are equal under ==, yet this must count as a move, so an
            // ordinary float comparison in the setter would fail this row.
            case "negative zero": t.LocalPosition = new Vector3(1f, -0f, 2f); break;
            case "turned": t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.31f); break;
            case "scaled": t.LocalScale = new Vector3(1f, 2f, 1f); break;
        }
        Assert.Equal(moves, t.PlacementChangedSince(clock));
        // One write may raise the event more than once; the rule is that it is never silent.
        Assert.True(heard >= 1);
        // What hangs below follows only a real move.
        var child = e.CreateObject("Child");
        child.Transform.SetParent(t, keepWorld: false);
        var before = child.Transform.Rotation;
        // The clock is read again because creating and attaching the child may count as a
        // placement change.
        clock = Transform.PlacementClock;
        t.LocalRotation = t.LocalRotation;
        Assert.False(child.Transform.PlacementChangedSince(clock));
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        // The child's own local values were not written; it counts as moved because its parent
        // turned.
        Assert.True(child.Transform.PlacementChangedSince(clock));
        Assert.NotEqual(before, child.Transform.Rotation);
    }

    [Fact]
    public void Trigger_2D_overlaps_in_the_x_y_plane_only_and_only_with_2D_colliders()
    {
        var e = new GameEngine();
        var coin = e.CreateObject("Coin2D");
        coin.Transform.Position = new Vector3(0, 0, 5); // far off in z: ignored
        coin.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1), IsTrigger = true, Is2D = true });
        var coinRec = coin.AddComponent<Recorder>();
        var solid3D = Solid(e, "Solid3D", new Vector3(0, 0, 5), Vector3.One); // 3D: no 2D report
        // This object lies exactly on the coin and has a rigid body, so the missing 2D flag is all
        // that keeps it from being reported.
        solid3D.AddComponent<RigidBody>().IsKinematic = true;

        var player = e.CreateObject("Player");
        player.Transform.Position = new Vector3(-3, 0, 0);
        var rb = player.AddComponent(new RigidBody { IsKinematic = true });
        player.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f), Is2D = true });
        var playerRec = player.AddComponent<Recorder>();
        // The player goes from x = -3 to x = 3 at z = 0 and crosses the coin's square in x and y
        // while staying 5 units away in z.
        rb.Velocity = new Vector3(5, 0, 0);
        Run(e, 1.2f);
        Assert.Equal(["enter2d:Coin2D", "exit2d:Coin2D"], playerRec.Events);
        Assert.Equal(["enter2d:Player", "exit2d:Player"], coinRec.Events);
    }

    [Fact]
    public void Fast_small_body_with_continuous_detection_does_not_pass_a_thin_wall()
    {
        var e = new GameEngine();
        Solid(e, "Wall", new Vector3(5, 0, 0), new Vector3(0.05f, 4, 4));
        var bullet = Body(e, "Bullet", Vector3.Zero, new Vector3(0.1f, 0.1f, 0.1f));
        var rb = bullet.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.UseCcd = true;
        // At 150 units per second a tick of 0.02 covers 3 units, so checking positions alone would
        // see 3 and then 6 and miss a wall 0.05 thick at 5.
        rb.Velocity = new Vector3(150, 0, 0);
        Run(e, 0.5f);
        Assert.True(bullet.Transform.Position.X < 5f, $"at {bullet.Transform.Position}");
    }

    [Fact]
    public void Two_runs_of_the_same_scene_give_identical_positions()
    {
        // The engine and its objects are created inside the function, so the second run starts
        // from the same state as the first.
        static List<Vector3> RunOnce()
        {
            var e = new GameEngine();
            var stage = e.CreateObject("Stage");
            stage.AddComponent(new Tilter { DegreesPerTick = 0.4f, Limit = 30f });
            Floor(e, stage.Transform);
            Solid(e, "Wall", new Vector3(-6, 1, 0), new Vector3(0.5f, 2, 20), stage.Transform);
            var boxes = new List<SceneObject>();
            for (var i = 0; i < 12; i++)
            {
                // Column, row and depth come from the index, with integer division for the row.
                // Box5 is in column 1 and row 1, at x = -0.8, y = 1.55, z = 0.6.
                boxes.Add(Body(e, "Box" + i, new Vector3(i % 4 * 1.2f - 2, 0.5f + i / 4 * 1.05f, i % 3 * 0.3f), new Vector3(1, 1, 1), stage.Transform));
            }
            Run(e, 4f);
            return [.. boxes.Select(b => b.Transform.Position)];
        }

        var a = RunOnce();
        var b = RunOnce();
        // The comparison is exact, without a tolerance, so a different order of solving that
        // shifts a last digit fails here.
        Assert.Equal(a, b);
        // The boxes start between x = -2 and 1.6. Without this check, a scene in which nothing
        // moved would pass as repeatable.
        Assert.Contains(a, p => p.X < -3f); // they did slide
    }
}
