using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.content;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.scenes;

/// <summary>
/// The places of the night, where later parts put what the player uses: the car by the road, the
/// camp with the caravan on its launcher, the fire, the radio, the table and the body's place,
/// the boulders above the path, the shed with the chest's place, the log cabin with its door and
/// the room behind it, the lake with its jetty and rowing boat. Each hands its object to the
/// gameplay context under its role ("Car", "Cabin", "CabinDoor", "Caravan", ...).
/// </summary>
public static class SitesBuilder
{
    public static IEnumerable<float> Build(GamePlayContext ctx, ForestData data, ForestBuilder.Grounds grounds, ForestBuilder.Looks looks)
    {
        var sites = ctx.Scene.Create("Sites");
        PlaceCar(ctx, sites, looks);
        PlaceTrailPost(sites, looks);
        PlaceCabin(ctx, sites, looks, grounds);
        yield return 0.3f;
        PlaceShed(ctx, sites, looks, grounds);
        PlaceCamp(ctx, sites, looks, grounds);
        yield return 0.6f;
        PlaceBoulders(ctx, sites, looks, grounds);
        PlaceLake(ctx, sites, data, looks, grounds);
        yield return 1f;
    }

    // ---- helpers ----

    private static SceneObject Prop(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, float yaw, bool isStatic = true)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        o.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.isStatic = isStatic;
        r.mesh = mesh;
        r.sharedMaterial = material;
        return o;
    }

    private static SceneObject Marker(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>A solid box on a child of <paramref name="o"/>, in <paramref name="o"/>'s frame.</summary>
    private static BoxCollider Solid(SceneObject o, string name, Vector3 centre, Vector3 size, PhysicMaterial? ground = null)
    {
        var part = new SceneObject(name, o);
        part.Transform.LocalPosition = centre;
        var box = part.AddComponent<BoxCollider>();
        box.size = size;
        box.sharedMaterial = ground;
        return box;
    }

    private static Vector3 Ground(Vector2 p) => TerrainShape.At(p);

    // ---- the road ----

    private static void PlaceCar(GamePlayContext ctx, SceneObject sites, ForestBuilder.Looks looks)
    {
        var car = Prop(sites, "Car", PropMeshes.Car(), looks.Painted, Ground(WorldSites.Car), WorldSites.PlayerStartYaw + 2f);
        var lamps = Prop(car, "TailLights", PropMeshes.CarTailLights(), looks.RedLamps, car.Transform.Position, WorldSites.PlayerStartYaw + 2f);
        lamps.Transform.LocalRotation = Quaternion.Identity;
        lamps.Transform.LocalPosition = Vector3.Zero;
        var body = car.AddComponent<BoxCollider>();
        body.center = new Vector3(0f, 0.8f, 0f);
        body.size = new Vector3(1.8f, 1.5f, 4.35f);
        ctx.Add("Car", car);
    }

    /// <summary>The reflector's glass: it throws back what little light there is, so it shows as a dull amber even unlit.</summary>
    private static readonly Material Reflector = new(Shader.Unlit, "Reflector") { color = new Vector4(0.85f, 0.38f, 0.08f, 1f) };

    /// <summary>Where the road ends, straight ahead of a player walking down it, off the trail that turns away there.</summary>
    public static Vector2 TrailPostAt =>
        WorldSites.Road[^1] + (Vector2.Normalize(WorldSites.Road[^1] - WorldSites.Road[^2]) * 4f);

    /// <summary>
    /// A post with a red reflector at the road's end, facing back up the road: the flashlight finds
    /// it where the way goes on, so the turn onto the trail is not lost in the dark trees.
    /// </summary>
    private static void PlaceTrailPost(SceneObject sites, ForestBuilder.Looks looks)
    {
        var up = WorldSites.Road[^2] - WorldSites.Road[^1];
        var yaw = MathF.Atan2(up.X, up.Y) * 180f / MathF.PI;
        var post = Prop(sites, "TrailPost", PropMeshes.TrailPost(), looks.Props, Ground(TrailPostAt), yaw);
        var reflector = Prop(post, "PostReflector", PropMeshes.PostReflector(), Reflector, post.Transform.Position, yaw);
        reflector.Transform.LocalRotation = Quaternion.Identity;
        reflector.Transform.LocalPosition = Vector3.Zero;
        var body = post.AddComponent<BoxCollider>();
        body.center = new Vector3(0f, 0.55f, 0f);
        body.size = new Vector3(0.14f, 1.1f, 0.14f);
    }

    // ---- the cabin ----

    private static void PlaceCabin(GamePlayContext ctx, SceneObject sites, ForestBuilder.Looks looks, ForestBuilder.Grounds grounds)
    {
        var cabin = Prop(sites, "Cabin", PropMeshes.Cabin(), looks.Props, Ground(WorldSites.Cabin), WorldSites.CabinYaw);
        var hw = PropMeshes.CabinWidth / 2f;
        var hd = PropMeshes.CabinDepth / 2f;
        var f = PropMeshes.CabinFloor;
        var top = f + PropMeshes.CabinWallHeight;
        const float t = 0.3f;
        var side = (hw + 0.25f - (PropMeshes.DoorWidth / 2f)) / 2f;
        Solid(cabin, "FrontWall", new Vector3(-(PropMeshes.DoorWidth / 2f) - side, top / 2f, hd), new Vector3(side * 2f, top, t));
        Solid(cabin, "FrontWall", new Vector3((PropMeshes.DoorWidth / 2f) + side, top / 2f, hd), new Vector3(side * 2f, top, t));
        // The solid lintel sits above the drawn one: walking in, the player's capsule lifts by its
        // step (1.8 m + 0.35 m + skin), and a 2 m doorway would stop it on the threshold.
        var lintel = f + PropMeshes.DoorHeight + DoorwayHeadroom;
        Solid(cabin, "Lintel", new Vector3(0f, (lintel + top) / 2f, hd), new Vector3(PropMeshes.DoorWidth + 0.1f, top - lintel, t));
        Solid(cabin, "BackWall", new Vector3(0f, top / 2f, -hd), new Vector3((hw * 2f) + 0.5f, top, t));
        Solid(cabin, "SideWall", new Vector3(-hw, top / 2f, 0f), new Vector3(t, top, (hd * 2f) + 0.5f));
        Solid(cabin, "SideWall", new Vector3(hw, top / 2f, 0f), new Vector3(t, top, (hd * 2f) + 0.5f));
        Solid(cabin, "Floor", new Vector3(0f, (f / 2f) - 0.1f, 0f), new Vector3(hw * 2f, f + 0.2f, hd * 2f), grounds.Wood);
        Solid(cabin, "DoorStep", new Vector3(0f, 0.09f, hd + 0.45f), new Vector3(1.6f, 0.18f, 0.6f), grounds.Wood);

        var furniture = Prop(cabin, "Furniture", PropMeshes.CabinFurniture(), looks.Props, cabin.Transform.Position, WorldSites.CabinYaw);
        Solid(furniture, "Table", new Vector3(-2.1f, f + 0.39f, 0.2f), new Vector3(0.8f, 0.78f, 1.3f));
        Solid(furniture, "Bed", new Vector3(1.6f, f + 0.23f, -1.75f), new Vector3(1.9f, 0.46f, 0.9f));
        Solid(furniture, "Stove", new Vector3(2f, f + 0.4f, -1.3f), new Vector3(0.6f, 0.8f, 0.6f));

        // The door fills the doorway; a later part makes it breakable (its renderer and collider go when it breaks).
        var door = Prop(cabin, "CabinDoor", PropMeshes.CabinDoor(), looks.Props, Vector3.Zero, 0f, isStatic: false);
        door.Transform.LocalPosition = new Vector3(0f, f + (PropMeshes.DoorHeight / 2f), hd);
        door.Transform.LocalRotation = Quaternion.Identity;
        var doorBox = door.AddComponent<BoxCollider>();
        doorBox.size = new Vector3(PropMeshes.DoorWidth, PropMeshes.DoorHeight, 0.3f);

        var oars = Marker(cabin, "OarsPlace", new Vector3(-0.4f, f, -2.15f));
        ctx.Add("Cabin", cabin);
        ctx.Add("CabinDoor", door);
        ctx.Add("OarsPlace", oars);
    }

    // ---- the shed ----

    private static void PlaceShed(GamePlayContext ctx, SceneObject sites, ForestBuilder.Looks looks, ForestBuilder.Grounds grounds)
    {
        var shed = Prop(sites, "Shed", PropMeshes.Shed(), looks.Props, Ground(WorldSites.Shed), WorldSites.ShedYaw);
        var hw = PropMeshes.ShedWidth / 2f;
        var hd = PropMeshes.ShedDepth / 2f;
        const float h = 2.3f;
        const float t = 0.1f;
        Solid(shed, "BackWall", new Vector3(0f, h / 2f, -hd), new Vector3(hw * 2f, h, t));
        Solid(shed, "SideWall", new Vector3(-hw, h / 2f, 0f), new Vector3(t, h, hd * 2f));
        Solid(shed, "SideWall", new Vector3(hw, h / 2f, 0f), new Vector3(t, h, hd * 2f));
        var front = (hw - 0.55f) / 2f;
        Solid(shed, "FrontWall", new Vector3(-0.55f - front, h / 2f, hd), new Vector3(front * 2f, h, t));
        Solid(shed, "FrontWall", new Vector3(0.55f + front, h / 2f, hd), new Vector3(front * 2f, h, t));
        Solid(shed, "Floor", new Vector3(0f, (PropMeshes.ShedFloor / 2f) - 0.1f, 0f), new Vector3(hw * 2f, PropMeshes.ShedFloor + 0.2f, hd * 2f), grounds.Wood);
        Solid(shed, "Workbench", new Vector3(-hw + 0.35f, 0.44f, 0.1f), new Vector3(0.55f, 0.88f, 1.8f));
        ctx.Add("Shed", shed);
        ctx.Add("ChestPlace", Marker(shed, "ChestPlace", new Vector3(0.55f, PropMeshes.ShedFloor, -0.6f)));
    }

    // ---- the camp ----

    private static void PlaceCamp(GamePlayContext ctx, SceneObject sites, ForestBuilder.Looks looks, ForestBuilder.Grounds grounds)
    {
        var camp = new SceneObject("Camp", sites);

        // The caravan stands on its launcher: the launcher's object is the caravan itself, with its
        // body (gravity off until the blast), the wreck it turns into as its first child, and the
        // fire that follows it as its second.
        var caravan = Prop(camp, "Caravan", PropMeshes.Caravan(false), looks.Painted, Ground(WorldSites.Caravan) + new Vector3(0f, 0.02f, 0f), WorldSites.CaravanYaw, isStatic: false);
        var body = caravan.AddComponent<BoxCollider>();
        body.center = new Vector3(0f, 1.48f, 0f);
        body.size = new Vector3(PropMeshes.CaravanWidth, 2.05f, PropMeshes.CaravanLength);
        var rb = caravan.AddComponent<Rigidbody>();
        rb.mass = 900f;
        rb.useGravity = false;

        var wreck = Prop(caravan, "BrokenCaravan", PropMeshes.Caravan(true), looks.Painted, Vector3.Zero, 0f, isStatic: false);
        wreck.Transform.LocalPosition = Vector3.Zero;
        wreck.Transform.LocalRotation = Quaternion.Identity;
        var wreckBox = wreck.AddComponent<BoxCollider>();
        wreckBox.center = new Vector3(0f, 1.2f, 0f);
        wreckBox.size = new Vector3(PropMeshes.CaravanWidth, 1.5f, PropMeshes.CaravanLength);
        var wreckBody = wreck.AddComponent<Rigidbody>();
        wreckBody.mass = 250f;
        wreckBody.drag = 0.2f;
        var wreckFire = new SceneObject("WreckFire", wreck);
        wreckFire.Transform.LocalPosition = new Vector3(0f, 1.6f, 0.4f);
        FireEffects.Build(wreckFire, 1.6f, 71);
        wreck.SetActive(false);

        var flying = new SceneObject("CaravanFire", caravan);
        flying.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        FireEffects.Build(flying, 1.8f, 73);
        flying.SetActive(false);

        var target = new SceneObject("CaravanTarget", camp);
        target.Transform.Position = new Vector3(WorldSites.CaravanLanding.X, WorldSites.PondLevel, WorldSites.CaravanLanding.Y);
        ctx.Add("Caravan", caravan);
        ctx.Add("CaravanWreck", wreck);
        ctx.Add("CaravanFire", flying);
        ctx.Add("CaravanTarget", target);

        // The camp fire, still burning.
        var pit = Prop(camp, "CampFire", PropMeshes.FirePit(), looks.Stone, Ground(WorldSites.CampFire), 0f);
        Solid(pit, "Stones", new Vector3(0f, 0.2f, 0f), new Vector3(1.5f, 0.4f, 1.5f), grounds.Rock);
        Prop(pit, "Embers", PropMeshes.Embers(), looks.Embers, pit.Transform.Position + new Vector3(0f, 0.02f, 0f), 0f);
        var fire = new SceneObject("Fire", pit);
        fire.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
        FireEffects.Build(fire, 1f, 61);
        ctx.Add("CampFire", pit);

        // The radio on a crate, the table with the key's place, chairs, a tent, a cool box.
        var radioAt = Ground(WorldSites.Radio);
        var crate = Prop(camp, "RadioCrate", PropMeshes.Crate(), looks.Props, radioAt, 25f);
        Solid(crate, "Crate", new Vector3(0f, 0.3f, 0f), new Vector3(0.6f, 0.6f, 0.6f), grounds.Wood);
        var towardsFire = Facing(WorldSites.Radio, WorldSites.CampFire);
        ctx.Add("Radio", Prop(camp, "Radio", PropMeshes.Radio(), looks.Painted, radioAt + new Vector3(0f, 0.6f, 0f), towardsFire));

        var tableAt = Ground(WorldSites.Key);
        var table = Prop(camp, "CampTable", PropMeshes.CampTable(), looks.Painted, tableAt, Facing(WorldSites.Key, WorldSites.CampFire));
        Solid(table, "Table", new Vector3(0f, 0.37f, 0f), new Vector3(1.2f, 0.74f, 0.7f));
        ctx.Add("KeyPlace", Marker(table, "KeyPlace", new Vector3(0.1f, 0.74f, 0.05f)));

        var chair = PropMeshes.CampChair();
        var c1 = WorldSites.CampFire + new Vector2(1.7f, -1.1f);
        Prop(camp, "CampChair", chair, looks.Painted, Ground(c1), Facing(c1, WorldSites.CampFire));
        var c2 = WorldSites.CampFire + new Vector2(-1.4f, 1.5f);
        var fallen = Prop(camp, "CampChair", chair, looks.Painted, Ground(c2) + new Vector3(0f, 0.25f, 0f), 0f);
        fallen.Transform.Rotation = MathX.Euler(0f, Facing(c2, WorldSites.CampFire), 82f);

        var tentAt = WorldSites.CampFire + new Vector2(-7.5f, 3f);
        var tent = Prop(camp, "Tent", PropMeshes.Tent(), looks.Painted, Ground(tentAt), Facing(tentAt, WorldSites.CampFire));
        Solid(tent, "Tent", new Vector3(0f, 0.6f, 0f), new Vector3(1.7f, 1.2f, 2.2f));
        var boxAt = tentAt + new Vector2(1.6f, -1.4f);
        Prop(camp, "CoolBox", PropMeshes.Crate(), looks.Painted, Ground(boxAt) - new Vector3(0f, 0.15f, 0f), 60f);

        ctx.Add("BodyPlace", Marker(camp, "BodyPlace", Ground(WorldSites.BodyPlace)));
        ctx.Add("Camp", camp);
    }

    /// <summary>The yaw that looks from <paramref name="from"/> towards <paramref name="to"/>.</summary>
    private static float Facing(Vector2 from, Vector2 to)
    {
        var d = to - from;
        return MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
    }

    // ---- the rock fall ----

    /// <summary>
    /// The boulders: a bank of big stones up the slope beside the path with boulders resting on
    /// top (the second child, shown until the fall), and the same boulders come down across the
    /// path (the first child, hidden until then).
    /// </summary>
    private static void PlaceBoulders(GamePlayContext ctx, SceneObject sites, ForestBuilder.Looks looks, ForestBuilder.Grounds grounds)
    {
        var look = ForestLook.Shared;
        var at = WorldSites.Boulders;
        var along = Vector2.Normalize(WorldSites.BouldersDownhill);
        var up = WorldSites.BouldersUphill;
        var root = new SceneObject("Boulders", sites);
        root.Transform.Position = Ground(at);
        var fallen = new SceneObject("Fallen", root);
        var standing = new SceneObject("Standing", root);
        var rnd = new Random(83);

        SceneObject Stone(SceneObject parent, Vector2 where, float size, float lift, int variant)
        {
            var g = Ground(where);
            var o = Prop(parent, "Boulder", look.Rocks[variant % look.Rocks.Length].Near, looks.Stone, g + new Vector3(0f, lift - (0.15f * size), 0f),
                (float)rnd.NextDouble() * 360f);
            o.Transform.LocalScale = new Vector3(size, size * (0.85f + ((float)rnd.NextDouble() * 0.3f)), size);
            var s = o.AddComponent<SphereCollider>();
            s.radius = 0.42f;
            s.sharedMaterial = grounds.Rock;
            return o;
        }

        // The bank: big stones stacked up the slope.
        var bank = new SceneObject("Bank", root);
        for (var i = 0; i < 7; i++)
        {
            var w = at + (up * (5.5f + ((float)rnd.NextDouble() * 2.5f))) + (along * ((i - 3) * 2.2f));
            Stone(bank, w, 3.2f + ((float)rnd.NextDouble() * 1.6f), 0f, i);
        }

        for (var i = 0; i < 3; i++)
        {
            var w = at + (up * (7.5f + ((float)rnd.NextDouble() * 1.5f))) + (along * ((i - 1) * 2.6f));
            Stone(bank, w, 3.6f, 1.1f, i + 2);
        }

        for (var i = 0; i < 4; i++)
        {
            var w = at + (up * 6.8f) + (along * ((i - 1.5f) * 2.3f));
            Stone(standing, w, 1.5f + ((float)rnd.NextDouble() * 0.6f), 2.7f, i + 1);
            var down = at + (up * (((float)rnd.NextDouble() * 2.5f) - 0.8f)) + (along * ((i - 1.5f) * 2.9f));
            Stone(fallen, down, 1.5f + ((float)rnd.NextDouble() * 0.6f), 0.1f, i + 1);
        }

        fallen.SetActive(false);
        ctx.Add("Boulders", root);
    }

    // ---- the lake ----

    private static void PlaceLake(GamePlayContext ctx, SceneObject sites, ForestData data, ForestBuilder.Looks looks, ForestBuilder.Grounds grounds)
    {
        var lake = Water(sites, "Lake", data.Lake, WorldSites.WaterLevel, looks, grounds);
        ctx.Add("Lake", lake);
        ctx.Add("Pond", Water(sites, "Pond", data.Pond, WorldSites.PondLevel, looks, grounds));

        // The moon's glitter on the water, seen from the jetty.
        var toMoon = WorldSites.Facing(ForestBuilder.MoonAzimuth);
        var gladeFrom = WorldSites.JettyShore + (toMoon * 10f);
        Prop(lake, "MoonGlade", PropMeshes.MoonGlade(70f, 3f, 16f), looks.MoonGlade,
            new Vector3(gladeFrom.X, WorldSites.WaterLevel + 0.03f, gladeFrom.Y), ForestBuilder.MoonAzimuth, isStatic: false);

        // The jetty from just inland of its shore end out over the water.
        var dir = Vector2.Normalize(WorldSites.JettyEnd - WorldSites.JettyShore);
        var yaw = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
        var start = WorldSites.JettyShore - (dir * JettyInland);
        var length = Vector2.Distance(start, WorldSites.JettyEnd) + 0.6f;
        var deck = WorldSites.WaterLevel + JettyDeckAbove;
        var jetty = Prop(sites, "Jetty", PropMeshes.Jetty(length, JettyWidth, deck - WorldSites.WaterLevel + 4f), looks.Props,
            new Vector3(start.X, deck, start.Y), yaw);
        Solid(jetty, "Deck", new Vector3(0f, -0.05f, length / 2f), new Vector3(JettyWidth, 0.1f, length), grounds.Wood);

        // Unseen rails keep the player on the planks where the water is deep.
        var rails = new SceneObject("Rails", jetty);
        foreach (var x in new[] { -1f, 1f })
        {
            var rail = Solid(rails, "Rail", new Vector3(x * ((JettyWidth / 2f) + 0.1f), 1f, (length + RailFrom) / 2f), new Vector3(0.2f, 2.4f, length - RailFrom + 0.2f));
            rail.SceneObject.Layer = ForestBuilder.WallLayer;
        }

        var end = Solid(rails, "Rail", new Vector3(0f, 1f, length + 0.1f), new Vector3(JettyWidth + 0.4f, 2.4f, 0.2f));
        end.SceneObject.Layer = ForestBuilder.WallLayer;
        ctx.Add("Jetty", jetty);

        // The rowing boat, moored alongside the end.
        var boat = Prop(sites, "Boat", PropMeshes.Boat(), looks.Props, new Vector3(WorldSites.Boat.X, WorldSites.WaterLevel, WorldSites.Boat.Y), yaw + 174f, isStatic: false);
        // The hull's box stands up to about the jetty's deck, so a player on the planks can reach
        // it to climb in (the interaction ray reaches 1.75 m from the eyes).
        // It is on the part the player boards, which boarding switches off.
        var hull = new SceneObject(EscapeChainBuilder.BoardingName, boat).AddComponent<BoxCollider>();
        hull.center = new Vector3(0f, 0.3f, 0f);
        hull.size = new Vector3(1.35f, 1.1f, 3.6f);
        ctx.Add("Boat", boat);

        PlaceWadeBank(sites, data, start, dir, length);
    }

    public const float JettyWidth = 1.6f;

    /// <summary>Room left above the drawn door for the player's step up through the doorway.</summary>
    public const float DoorwayHeadroom = 0.3f;
    public const float JettyDeckAbove = 0.55f;
    public const float JettyInland = 1.2f;

    /// <summary>How far along the jetty its unseen rails begin (the first metres are over dry land and shallows).</summary>
    public const float RailFrom = 3f;

    private static SceneObject Water(SceneObject sites, string name, Mesh surface, float level, ForestBuilder.Looks looks, ForestBuilder.Grounds grounds)
    {
        var water = new SceneObject(name, sites) { Tag = "Water", Layer = LayerMask.Water };
        water.Transform.Position = new Vector3(0f, level, 0f);
        var r = water.AddComponent<MeshRenderer>();
        r.mesh = surface;
        r.sharedMaterial = looks.Water;

        // The same quads, wound the collider's way (upwards).
        var tris = surface.Triangles;
        var flipped = new int[tris.Length];
        for (var i = 0; i < tris.Length; i += 3)
        {
            flipped[i] = tris[i];
            flipped[i + 1] = tris[i + 2];
            flipped[i + 2] = tris[i + 1];
        }

        var c = water.AddComponent<MeshCollider>();
        c.SetTriangles(surface.Vertices, flipped);
        c.sharedMaterial = grounds.ShallowWater;
        return water;
    }

    /// <summary>
    /// An unseen bank around the lake where the water gets too deep to wade, open only where the
    /// jetty crosses it (the jetty's rails take over there).
    /// </summary>
    private static void PlaceWadeBank(SceneObject sites, ForestData data, Vector2 jettyStart, Vector2 jettyDir, float jettyLength)
    {
        var bank = new SceneObject("WadeBank", sites) { Layer = ForestBuilder.WallLayer };
        var across = new Vector2(jettyDir.Y, -jettyDir.X);
        var half = (JettyWidth / 2f) + 0.1f;
        float Side(Vector2 p) => Vector2.Dot(p - jettyStart, across);
        bool Over(Vector2 p)
        {
            var a = Vector2.Dot(p - jettyStart, jettyDir);
            return a > RailFrom && a < jettyLength + 0.2f;
        }

        var line = data.WadeLine;
        for (var i = 0; i < line.Count; i++)
        {
            var a = line[i];
            var b = line[(i + 1) % line.Count];
            var sa = Side(a);
            var sb = Side(b);
            if ((Over(a) || Over(b)) && (MathF.Abs(sa) < half || MathF.Abs(sb) < half || MathF.Sign(sa) != MathF.Sign(sb)))
            {
                // Cut out the jetty's width, keeping what lies beyond each rail.
                foreach (var s in new[] { -half, half })
                {
                    var outside = MathF.Abs(sa) >= half && MathF.Sign(sa) == MathF.Sign(s) ? a : MathF.Abs(sb) >= half && MathF.Sign(sb) == MathF.Sign(s) ? b : (Vector2?)null;
                    if (outside is { } o && MathF.Abs(sb - sa) > 1e-4f)
                    {
                        var t = (s - sa) / (sb - sa);
                        WadeWall(bank, o, Vector2.Lerp(a, b, Math.Clamp(t, 0f, 1f)));
                    }
                }

                continue;
            }

            WadeWall(bank, a, b);
        }
    }

    private static void WadeWall(SceneObject bank, Vector2 a, Vector2 b)
    {
        var length = Vector2.Distance(a, b);
        if (length < 0.05f)
        {
            return;
        }

        var mid = (a + b) / 2f;
        var wall = new SceneObject("Bank", bank) { Layer = ForestBuilder.WallLayer };
        wall.Transform.Position = new Vector3(mid.X, WorldSites.WaterLevel, mid.Y);
        wall.Transform.Rotation = MathX.Euler(0f, MathF.Atan2(b.X - a.X, b.Y - a.Y) * 180f / MathF.PI, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.2f, 6f, length + 0.3f);
    }
}
