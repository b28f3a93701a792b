/*
 * Turns a parsed level map into a live, playable scene in two passes over the map's objects. The
 * first pass creates the markers and hinged parts, and the second creates the other pieces, which
 * look up their doors and destinations by map id. Links that need the second pass to be finished
 * follow it: portal destinations, the level controller's ball and start, and the HUD with its play
 * controller. Small helpers each assemble one kind of piece, mostly starting from the shared root
 * or trigger-zone helper and drawing through the shared sprite helper. The finished set of objects
 * is returned and also kept in a static property, which the headless level runner reads after
 * swapping scenes.
 */
using System.Numerics;
using PadHop.Engine;

/// <summary>
/// Builds a level scene from a checked <see cref="LevelMap"/>: the camera with its fitting and colour
/// components, the play controllers, every piece with its colliders, joints and sprites, and the
/// common HUD. The map has passed every check before the first object is created.
/// </summary>
public static class LevelSceneBuilder
{
    private const string Pieces = "Pieces/";

    /// <summary>What the builder made, for tools and tests that drive the level.</summary>
    public sealed class Built
    {
        /// <summary>
        /// These four are null until Build reaches the step that fills them, so a piece helper that
        /// is handed the unfinished object can rely only on Objects.
        /// </summary>
        public Camera Camera = null!;
        public GamePlayManager Play = null!;
        public GameLevelManager Level = null!;
        public LevelHud Hud = null!;
        /// <summary>
        /// Root object of each piece by map id. It fills up as Build runs, so a lookup during the
        /// second pass is sure to succeed only for ids made in the first one.
        /// </summary>
        public readonly Dictionary<int, GameObject> Objects = new();
    }

    /// <summary>The objects of the last level built (in this process).</summary>
    public static Built? Last { get; private set; }

    /// <summary>Creates the scene's objects. Call inside a scene builder.</summary>
    public static Built Build(LevelMap map)
    {
        var built = new Built();
        LevelSchema.DefineLayers();
        LevelAudio.EnsurePlayers();

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        // The pieces are placed at z = 0, so the camera stands 10 units off their plane.
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 11.04f;
        camGo.AddComponent<CameraFitWidth>();
        camGo.AddComponent<CameraColorRandom>();
        built.Camera = cam;

        var levelGo = new GameObject("Level");
        var level = levelGo.AddComponent<GameLevelManager>();
        built.Level = level;

        // Hinges by map id. Start gates, doors, rotators and platforms index it directly, so a
        // reference to something other than a HingePart throws KeyNotFoundException.
        var joints = new Dictionary<int, HingeJoint2D>();
        // Hinged parts and markers first: the pieces that drive them refer to them.
        foreach (var o in map.Objects)
        {
            if (o.ClassName == "Marker") built.Objects[o.Id] = Marker(o);
            else if (o.ClassName == "HingePart") { var j = HingePart(o); joints[o.Id] = j; built.Objects[o.Id] = j.gameObject; }
        }
        // Ids of the blocks that belong to a wall trigger. The Block case skips them because
        // WallTrigger builds them itself as its children; without this set each would be built
        // twice. If trigger 12 names wall 7, block 7 is passed over in the loop and appears when
        // trigger 12 is reached.
        var walls = new HashSet<int>(map.OfClass("ItemWallTrigger").Select(w => w.Ref("wall")!.Id));
        var portals = new Dictionary<int, ItemPortal>();
        ItemGift? gift = null;
        ItemBall? ball = null;
        ItemStart? start = null;
        bool tutorial = false;
        Vector2 finishTop = Vector2.Zero;

        foreach (var o in map.Objects)
        {
            // Each case must either set go or continue; the object is filed under its map id after
            // the switch.
            GameObject? go = null;
            switch (o.ClassName)
            {
                case "Marker": case "HingePart": continue;
                case "Ball": ball = Ball(o); go = ball.gameObject; break;
                case "Block": if (walls.Contains(o.Id)) continue; go = Block(o); break;
                case "ItemStart":
                    go = Root(o, "Start");
                    start = go.AddComponent<ItemStart>();
                    start.door1 = joints[o.Ref("door1")!.Id];
                    start.door2 = joints[o.Ref("door2")!.Id];
                    break;
                case "ItemCircle": case "ItemHexagon": case "ItemSquare": case "ItemZigZag": go = Pad(o); break;
                case "ItemCircleTrigger":
                    go = Zone(o, "Circle");
                    go.AddComponent<ItemCircleTrigger>();
                    Sprite(go, Pieces + "circle_zone", o.Size, sliced: false, order: 1, tint: new Color(1, 1, 1, 0.8f));
                    break;
                case "ItemSpike":
                    go = Zone(o, "Spike");
                    go.AddComponent<ItemSpike>();
                    TiledSprite(go, Pieces + "spikes", o.Size, order: 2);
                    break;
                case "Finish":
                    go = Zone(o, "Finish");
                    Sprite(go, Pieces + "finish", o.Size, sliced: false, order: 1);
                    // Spot for the tutorial marker, 0.6 above the zone's upper edge: a finish at y
                    // = 5 with height 2 gives 5 + 1 + 0.6 = 6.6. It is used only when the map also
                    // holds an ItemTutorial.
                    finishTop = o.Position + new Vector2(0, o.Size.Y / 2 + 0.6f);
                    break;
                case "ItemDoor":
                    go = Zone(o, "Untagged");
                    var door = go.AddComponent<ItemDoor>();
                    door.door1 = joints[o.Ref("door1")!.Id];
                    door.angleDoor = o.Float("angleDoor");
                    door.motorSpeed = o.Float("motorSpeed");
                    break;
                case "ItemWallTrigger": go = WallTrigger(o, built); break;
                case "ItemPortal":
                    go = Zone(o, "Untagged", round: true);
                    portals[o.Id] = go.AddComponent<ItemPortal>();
                    // The portal has already been added when Count is read, so the first one sees
                    // 1 and gets portal_a, the second sees 2 and gets portal_b. The look
                    // alternates in map order and does not depend on which portals are linked.
                    Sprite(go, Pieces + (portals.Count % 2 == 1 ? "portal_a" : "portal_b"), o.Size, sliced: false, order: 3);
                    break;
                case "ItemSlingShot": go = SlingShot(o); break;
                case "ItemMovingPlatform": go = MovingPlatform(o, built, joints); break;
                case "ItemRotate":
                    go = Zone(o, "Untagged");
                    var rot = go.AddComponent<ItemRotate>();
                    rot.door1 = joints[o.Ref("door1")!.Id];
                    rot.angleRotate = o.Float("angleRotate");
                    break;
                case "ObjectRotate": go = Rotator(o); break;
                case "ItemGift":
                    go = Zone(o, "Untagged", round: o.Shape == TiledShape.Ellipse);
                    gift = go.AddComponent<ItemGift>();
                    Sprite(go, Pieces + "gift_pickup", o.Size, sliced: false, order: 6);
                    go.SetActive(false); // the play controller shows it when this win fills the level gift
                    break;
                case "ItemTutorial":
                    go = Zone(o, "Untagged");
                    go.AddComponent<ItemTutorial>().content = o.Str("content");
                    tutorial = true;
                    break;
                default:
                    // A new map class needs a case above, or its levels stop here instead of
                    // loading with a piece missing.
                    throw new InvalidOperationException($"{map.File}: object {o.Id}: class {o.ClassName} has no builder");
            }
            built.Objects[o.Id] = go;
        }
        // Linked after the loop because a portal may lead to one that comes later in the map. A
        // portal without a destination reference is left as it was created.
        foreach (var o in map.OfClass("ItemPortal"))
            if (o.Ref("destination") is LevelObject d) portals[o.Id].destination = portals[d.Id];

        // The ! only quiets the compiler: ball and start stay null if the map holds no such
        // object, and with several the last one is used.
        level.itemBall = ball!;
        level.itemStart = start!;
        level.efxBallDie = DeathEffect();

        var hud = LevelHud.Build(cam);
        built.Hud = hud;
        // The play controller lives on the HUD's own object and takes its buttons from there, so
        // the HUD has to be built first.
        var play = hud.gameObject.AddComponent<GamePlayManager>();
        play.btnJump = hud.btnJump;
        play.btnTapToStart = hud.btnTapToStart;
        play.btnPause = hud.btnPause;
        play.level = hud.level;
        play.loadingGroup = hud.loadingGroup;
        // Null in a level without an ItemGift object.
        play.itemGift = gift!;
        // Bound only now because the handler is a method of the controller created just above.
        hud.BindJump(play.TouchJump);
        LevelPopups.Build(cam, play);
        built.Play = play;

        // One ItemTutorial in the map is enough to add the finish marker and the tap prompt.
        if (tutorial)
        {
            var marker = new GameObject("GetHere");
            marker.transform.position = new Vector3(finishTop, 0);
            Sprite(marker, Pieces + "tutorial_marker", new Vector2(1, 1), sliced: false, order: 7);
            var tm = hud.gameObject.AddComponent<TutorialManager>();
            tm.tapNow = hud.BuildTapNow();
            tm.getHereSprite = marker;
        }
        // Set as the last step, so a build that throws leaves the previous value in place.
        Last = built;
        return built;
    }

    // ------------------------------------------------------------------ pieces

    private static GameObject Root(LevelObject o, string? name = null)
    {
        // Gives names such as "Block 7", or "Block 7 ledge" when the map object has a name of its
        // own.
        var go = new GameObject((name ?? o.ClassName) + " " + o.Id + (o.Name.Length > 0 ? " " + o.Name : ""));
        go.transform.position = new Vector3(o.Position, 0);
        go.transform.rotation = o.Rotation;
        return go;
    }

    /// <summary>
    /// A bare transform with no collider or sprite; other pieces read its position as a hinge
    /// anchor, a start position or a destination.
    /// </summary>
    private static GameObject Marker(LevelObject o) => Root(o);

    private static ItemBall Ball(LevelObject o)
    {
        var go = Root(o, "Ball");
        go.tag = "Ball";
        go.layer = LevelSchema.LayerBall;
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Dynamic;
        body.mass = o.Float("mass");
        body.gravityScale = o.Float("gravityScale");
        var col = go.AddComponent<CircleCollider2D>();
        // The map width is the ball's diameter; the height affects only the sprite.
        col.radius = o.Size.X / 2;
        col.sharedMaterial = new PhysicsMaterial2D(o.Float("friction"), o.Float("bounciness"));
        go.AddComponent<BallCheckJump>();
        var ball = go.AddComponent<ItemBall>();
        // A layer mask holds one bit per layer, so the index is shifted into place: index 3 would
        // give mask 8.
        ball.groundLayer = 1 << LevelSchema.LayerGround;
        ball.iconBall = Sprite(go, "Balls/1", o.Size, sliced: false, order: 10);
        return ball;
    }

    private static GameObject Block(LevelObject o, Transform? parent = null)
    {
        var go = Root(o, "Block");
        // Root has already placed the block in world coordinates; passing true keeps it there
        // instead of reading that position as relative to the parent.
        if (parent != null) go.transform.SetParent(parent, true);
        go.layer = o.Layer;
        var col = go.AddComponent<BoxCollider2D>();
        col.size = o.Size;
        col.sharedMaterial = new PhysicsMaterial2D(o.Float("friction"), o.Float("bounciness"));
        Sprite(go, Pieces + o.Str("sprite"), o.Size, sliced: true, order: 0);
        return go;
    }

    /// <summary>
    /// The class name picks the collider, the sprite and the component; the material, forces and
    /// sprite call are then shared by the four kinds of pad.
    /// </summary>
    private static GameObject Pad(LevelObject o)
    {
        var go = Root(o);
        go.layer = o.Layer;
        Collider2D col;
        string sprite;
        bool sliced = false;
        switch (o.ClassName)
        {
            case "ItemCircle":
                var c = go.AddComponent<CircleCollider2D>();
                c.radius = MathF.Min(o.Size.X, o.Size.Y) / 2;
                col = c; sprite = "pad_circle";
                break;
            case "ItemHexagon":
                var p = go.AddComponent<PolygonCollider2D>();
                float hw = o.Size.X / 2, hh = o.Size.Y / 2;
                // Six corners counter-clockwise from the right-hand tip, with flat edges at top
                // and bottom. A 4 by 2 object gives (2, 0), (1, 1), (-1, 1), (-2, 0), (-1, -1),
                // (1, -1).
                p.points = new[] { new Vector2(hw, 0), new Vector2(hw / 2, hh), new Vector2(-hw / 2, hh), new Vector2(-hw, 0), new Vector2(-hw / 2, -hh), new Vector2(hw / 2, -hh) };
                col = p; sprite = "pad_hexagon";
                break;
            // Squares and zigzags share a box and differ only in sprite and component.
            default:
                var b = go.AddComponent<BoxCollider2D>();
                b.size = o.Size;
                col = b; sprite = o.ClassName == "ItemZigZag" ? "pad_zigzag" : "pad_square"; sliced = true;
                break;
        }
        col.sharedMaterial = new PhysicsMaterial2D(o.Float("friction"), o.Float("bounciness"));
        // The four components are held as ItemAddForce so the forces below can be set in one
        // place.
        ItemAddForce pad = o.ClassName switch
        {
            "ItemCircle" => go.AddComponent<ItemCircle>(),
            "ItemHexagon" => go.AddComponent<ItemHexagon>(),
            "ItemZigZag" => go.AddComponent<ItemZigZag>(),
            _ => go.AddComponent<ItemSquare>(),
        };
        pad.addForce = o.Vec("addForce");
        pad.jumpForce = o.Vec("jumpForce");
        // A regular hexagon lying on a flat edge is about 0.866 (half the square root of 3) times
        // as tall as it is wide, so its sprite takes its height from the width: 2 wide is drawn
        // 1.732 tall.
        var sr = Sprite(go, Pieces + sprite, o.ClassName == "ItemHexagon" ? new Vector2(o.Size.X, o.Size.X * 0.866f) : o.Size, sliced, order: 4);
        if (pad is ItemZigZag zz) zz.arrow = sr;
        return go;
    }

    /// <summary>A trigger zone with the shape of the object.</summary>
    private static GameObject Zone(LevelObject o, string tag, bool? round = null)
    {
        var go = Root(o);
        go.tag = tag;
        // An explicit round wins; when it is null, the shape drawn in the map decides. Portals
        // pass true and so are circles whatever their shape.
        if (round ?? o.Shape == TiledShape.Ellipse)
        {
            var c = go.AddComponent<CircleCollider2D>();
            // The shorter side sets the circle, so a 3 by 2 object gets radius 1 and stays inside
            // its box.
            c.radius = MathF.Min(o.Size.X, o.Size.Y) / 2;
            c.isTrigger = true;
        }
        else
        {
            var b = go.AddComponent<BoxCollider2D>();
            b.size = o.Size;
            b.isTrigger = true;
        }
        return go;
    }

    private static HingeJoint2D HingePart(LevelObject o)
    {
        var go = Root(o);
        go.layer = o.Layer;
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Dynamic;
        body.mass = o.Float("mass");
        body.gravityScale = o.Float("gravityScale");
        var col = go.AddComponent<BoxCollider2D>();
        col.size = o.Size;
        Sprite(go, Pieces + o.Str("sprite"), o.Size, sliced: true, order: 5);
        var joint = go.AddComponent<HingeJoint2D>();
        var anchor = o.Ref("anchor")!.Position;
        // The anchor marker is in world coordinates while the joint wants the part's own, so this
        // depends on Root having set position and rotation. For an unrotated part at (4, 2) with
        // its marker at (3, 2), the anchor becomes (-1, 0).
        var local = go.transform.InverseTransformPoint(new Vector3(anchor, 0));
        joint.anchor = new Vector2(local.X, local.Y);
        // Writing limits or a motor switches it on: write the values first, then the switches.
        joint.limits = new JointAngleLimits(o.Float("lowerLimit"), o.Float("upperLimit"));
        joint.useLimits = o.Bool("useLimits");
        joint.motor = new JointMotor2D(o.Float("motorSpeed"), o.Float("maxTorque"));
        joint.useMotor = o.Bool("useMotor");
        return joint;
    }

    private static GameObject WallTrigger(LevelObject o, Built built)
    {
        var go = Zone(o, "Untagged");
        var wallObj = o.Ref("wall")!;
        var wall = Block(wallObj, go.transform);
        // The main loop skipped this block, so it is filed under its own id here.
        built.Objects[wallObj.Id] = wall;
        var w = go.AddComponent<ItemWallTrigger>();
        // Markers come from the first pass, so this lookup works wherever the trigger stands in
        // the map's order.
        w.starPos = built.Objects[o.Ref("startPos")!.Id].transform;
        return go;
    }

    private static GameObject SlingShot(LevelObject o)
    {
        var go = Zone(o, "Untagged");
        var sling = go.AddComponent<ItemSlingShot>();
        sling.bounceForce = o.Vec("bounceForce");
        var line = go.AddComponent<LineRenderer>();
        // The points are relative to the zone, so the band follows its position and rotation;
        // bandStart and bandEnd are read in that same space, as are the posts.
        line.useWorldSpace = false;
        line.startWidth = line.endWidth = 0.12f;
        Color.TryParseHex("#F2555A", out var band);
        line.startColor = line.endColor = band;
        line.sortingOrder = 6;
        var a = o.Vec("bandStart");
        var b = o.Vec("bandEnd");
        // The two tied ends plus three points that form a flat stretch 0.4 wide around the zone's
        // centre, with index 2 in the middle.
        line.positionCount = 5;
        line.SetPosition(0, new Vector3(a, 0));
        line.SetPosition(1, new Vector3(-0.2f, 0, 0));
        line.SetPosition(2, Vector3.Zero);
        line.SetPosition(3, new Vector3(0.2f, 0, 0));
        line.SetPosition(4, new Vector3(b, 0));
        foreach (var end in new[] { a, b })
        {
            var post = GameObject.Create("Post", go.transform);
            // The band ties at the post's knob, 0.3 u below the top of a 1 u post.
            post.transform.localPosition = new Vector3(end.X, end.Y - 0.3f, 0);
            Sprite(post, Pieces + "sling_post", new Vector2(0.4f, 1f), sliced: false, order: 5);
        }
        return go;
    }

    private static GameObject MovingPlatform(LevelObject o, Built built, Dictionary<int, HingeJoint2D> joints)
    {
        var go = Root(o, "Platform");
        float th = o.Float("triggerHeight");
        var zone = go.AddComponent<BoxCollider2D>();
        zone.isTrigger = true;
        zone.size = new Vector2(o.Size.X, th);
        // Rests the trigger on the platform's upper face. With a platform 0.5 high and a trigger
        // height of 1, the offset is 0.25 + 0.5 = 0.75, so the zone spans 0.25 to 1.25 above the
        // centre.
        zone.offset = new Vector2(0, o.Size.Y / 2 + th / 2);
        var track = go.AddComponent<LineRenderer>();
        // World space keeps the drawn track in place while the platform moves along it.
        track.useWorldSpace = true;
        track.positionCount = 2;
        track.startWidth = track.endWidth = 0.08f;
        track.startColor = track.endColor = new Color(1, 1, 1, 0.55f);
        track.sortingOrder = -1;
        var dest = o.Ref("destination")!.Position;
        track.SetPosition(0, new Vector3(o.Position, 0));
        track.SetPosition(1, new Vector3(dest, 0));
        var mp = go.AddComponent<ItemMovingPlatform>();
        mp.destination = built.Objects[o.Ref("destination")!.Id].transform;
        mp.duration = o.Float("duration");
        mp.roundTrip = o.Bool("roundTrip");
        mp.reactivable = o.Bool("reactivable");
        mp.rotateOnComplete = o.Bool("rotateOnComplete");
        // The hinge is optional here, unlike for doors and rotators, whose door1 reference must
        // exist.
        if (o.Ref("door1") is LevelObject d) mp.door1 = joints[d.Id];
        mp.angleRotate = o.Float("angleRotate");

        // The solid pad is a child, so it travels with the platform while the trigger and the
        // movement stay on the root.
        var padGo = GameObject.Create("Pad", go.transform);
        // Set directly instead of from the map object's layer: this is the one layer in the ball's
        // groundLayer mask.
        padGo.layer = LevelSchema.LayerGround;
        var box = padGo.AddComponent<BoxCollider2D>();
        box.size = o.Size;
        var pad = padGo.AddComponent<ItemSquare>();
        pad.addForce = o.Vec("addForce");
        pad.jumpForce = o.Vec("jumpForce");
        Sprite(padGo, Pieces + "platform", o.Size, sliced: true, order: 4);
        return go;
    }

    private static GameObject Rotator(LevelObject o)
    {
        var go = Root(o, "Rotator");
        go.layer = o.Layer;
        var col = go.AddComponent<BoxCollider2D>();
        col.size = o.Size;
        var r = go.AddComponent<ObjectRotate>();
        r.timeRoate = o.Float("timeRoate");
        r.isRotateRight = o.Bool("isRotateRight");
        Sprite(go, Pieces + o.Str("sprite"), o.Size, sliced: true, order: 4);
        var hub = GameObject.Create("Hub", go.transform);
        // The hub is a square 1.4 times the bar's shorter side, so a 4 by 0.5 bar gets a hub 0.7
        // across. It has no collider.
        float s = MathF.Min(o.Size.X, o.Size.Y) * 1.4f;
        Sprite(hub, Pieces + "rotator", new Vector2(s, s), sliced: false, order: 5);
        return go;
    }

    private static ParticleSystem DeathEffect()
    {
        var go = new GameObject("BallDie");
        var ps = go.AddComponent<ParticleSystem>();
        ps.sprite = Resources.Load<Sprite>(Pieces + "particle_dot");
        ps.startColor = new Color(0.95f, 0.33f, 0.35f, 1f);
        // The same red as the start colour with zero alpha, so the dots fade out without changing
        // hue.
        ps.endColor = new Color(0.95f, 0.33f, 0.35f, 0f);
        ps.startSpeed = 4f;
        ps.startLifetime = 0.8f;
        ps.burstCount = 30;
        ps.sortingOrder = 20;
        // Left inactive; the level controller receives it as efxBallDie.
        go.SetActive(false);
        return ps;
    }

    // ------------------------------------------------------------------ sprites

    /// <summary>Draws a sprite over <paramref name="size"/> world units on a child of <paramref name="owner"/>:
    /// nine-sliced to the size, or scaled to it.</summary>
    private static SpriteRenderer Sprite(GameObject owner, string path, Vector2 size, bool sliced, int order, Color? tint = null)
    {
        // The renderer sits on a child so that scaling the picture does not also scale the owner's
        // collider.
        var child = GameObject.Create("Sprite", owner.transform);
        var sr = child.AddComponent<SpriteRenderer>();
        sr.sprite = Resources.Load<Sprite>(path);
        sr.sortingOrder = order;
        if (tint is Color c) sr.color = c;
        if (sliced)
        {
            sr.drawMode = SpriteDrawMode.Sliced;
            // The size is set instead of the scale, which would stretch the corners along with the
            // middle.
            sr.size = size;
        }
        else if (sr.sprite != null)
        {
            var native = sr.sprite.size;
            // Scale is the wanted size over the sprite's own: a 2 by 2 sprite drawn over 3 by 1 is
            // scaled by 1.5 and 0.5. With no sprite loaded there is no size to divide by, and the
            // scale is left alone.
            child.transform.localScale = new Vector3(size.X / native.X, size.Y / native.Y, 1);
        }
        return sr;
    }

    /// <summary>
    /// Repeats the sprite across the size instead of stretching it, so a longer spike strip shows
    /// more spikes of the same shape.
    /// </summary>
    private static void TiledSprite(GameObject owner, string path, Vector2 size, int order)
    {
        var child = GameObject.Create("Sprite", owner.transform);
        var sr = child.AddComponent<SpriteRenderer>();
        sr.sprite = Resources.Load<Sprite>(path);
        sr.sortingOrder = order;
        sr.drawMode = SpriteDrawMode.Tiled;
        sr.size = size;
    }
}
