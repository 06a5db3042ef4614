/*
 * Builds a fixed winter scene out of coloured primitive meshes. Build sets the fog and ambient
 * light, places camera and sun, then lays ground, drifts, trees and rocks before the cabin,
 * campfire and figure. Each helper makes an object for the whole and hangs its pieces on it
 * through Part, so piece positions are local to that object. One Random made from the seed is
 * handed through the scattering code, so the order of draws decides the layout: a draw added or
 * removed shifts everything scattered after it. An engine loop with an active scene has to be
 * current before Build is called.
 */
using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby;

/// <summary>
/// A small winter scene built in code, shown until the game's own scene is loaded: snowy ground, a ring of pines,
/// rocks, a log cabin, a campfire and a figure carrying a stack of boxes, under a low sun with fog.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Not applied by Build itself, which uses whatever seed the caller passes.
    /// </summary>
    public const int DefaultSeed = 7;

    private static readonly Color Snow = new(0.76f, 0.82f, 0.92f);
    private static readonly Color Drift = new(0.9f, 0.93f, 0.98f);
    private static readonly Color PineGreen = new(0.09f, 0.25f, 0.16f);
    private static readonly Color PineDark = new(0.07f, 0.2f, 0.13f);
    private static readonly Color Bark = new(0.33f, 0.21f, 0.12f);
    private static readonly Color Rock = new(0.46f, 0.48f, 0.51f);
    private static readonly Color RockDark = new(0.36f, 0.37f, 0.4f);
    private static readonly Color Log = new(0.5f, 0.31f, 0.17f);
    private static readonly Color LogEnd = new(0.66f, 0.47f, 0.3f);
    private static readonly Color Roof = new(0.3f, 0.17f, 0.1f);
    private static readonly Color WindowGlow = new(1f, 0.82f, 0.45f);
    /// <summary>
    /// Used for both the fog and the camera's background, so distant things fade into the sky
    /// without a visible edge; a second colour for either would break that.
    /// </summary>
    private static readonly Color FogColor = new(0.77f, 0.83f, 0.91f);

    /// <summary>Builds the scene into the current loop's active scene; <paramref name="seed"/> places the trees and rocks.</summary>
    public static void Build(int seed)
    {
        // The same seed gives the same sequence, and so the same trees, drifts and rocks.
        var random = new Random(seed);
        var settings = SceneManagerScene().RenderSettings;
        settings.AmbientLight = new Color(0.5f, 0.55f, 0.66f);
        settings.Fog = true;
        settings.FogMode = FogMode.ExponentialSquared;
        settings.FogColor = FogColor;
        // By the usual squared exponential formula, exp(-(density × distance)²), about 65% of a
        // thing's own colour is left at 33 units and about 8% at 80, which hides the far ground.
        settings.FogDensity = 0.02f;

        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 400f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.ClearColor = FogColor;
        cameraObject.Transform.position = new Vector3(13f, 12f, -17f);
        // The position is set first because the direction is worked out from it; the target lies
        // between the cabin and the campfire, about 26 units away.
        cameraObject.Transform.LookAt(new Vector3(-1f, 1f, 2f));

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 0.85f;
        sun.Transform.eulerAngles = new Vector3(45f, -35f, 0f);

        Part(null, "Ground", PrimitiveMesh.Plane, Vector3.Zero, new Vector3(160f, 1f, 160f), Snow);
        var drifts = new SceneObject("Drifts");
        for (var i = 0; i < 9; i++)
        {
            // NextSingle gives 0 up to but not including 1, so drifts lie 8 to 28 units from the
            // centre and are 2.5 to 6 wide.
            var angle = random.NextSingle() * MathF.Tau;
            var distance = 8f + random.NextSingle() * 20f;
            var size = 2.5f + random.NextSingle() * 3.5f;
            // The centre is at ground level, so only the upper half of the flattened sphere shows
            // as a mound. Arguments are evaluated left to right, which fixes the order of the
            // draws for height, depth and turn; half a circle of turn is enough because the shape
            // looks the same after 180 degrees.
            Part(drifts, "Drift", PrimitiveMesh.Sphere, new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance),
                new Vector3(size, 0.3f + random.NextSingle() * 0.3f, size * (0.5f + random.NextSingle() * 0.4f)), Drift, new Vector3(0f, random.NextSingle() * 180f, 0f));
        }

        var forest = new SceneObject("Forest");
        // The jitter goes both ways: this ring spans radius 18.5 to 23.5 and the next 29 to 37, so
        // the two never mix.
        PineRing(forest, random, count: 18, radius: 21f, jitter: 2.5f);
        PineRing(forest, random, count: 26, radius: 33f, jitter: 4f);

        var rocks = new SceneObject("Rocks");
        for (var i = 0; i < 11; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            var distance = 7f + random.NextSingle() * 11f;
            var position = new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            // A rock closer than 6 to the cabin's centre is shifted once towards the open side:
            // (-5.7, 0, 5.7) becomes (3.3, 0, 1.7), about 9 from the cabin. The shift uses no
            // random draw, so later rocks keep their places. The point repeats the cabin's
            // position passed to Cabin below; move both together.
            if (Vector3.Distance(position, new Vector3(-5f, 0f, 5f)) < 6f) position += new Vector3(9f, 0f, -4f);
            RockPile(rocks, random, position);
        }

        Cabin(new Vector3(-5f, 0f, 5f), 20f);
        Campfire(new Vector3(0f, 0f, 1f));
        Figure(new Vector3(3.5f, 0f, -1.5f), 120f);
    }

    private static Scene SceneManagerScene() => EngineLoop.Current.Scenes.ActiveScene;

    private static void PineRing(SceneObject parent, Random random, int count, float radius, float jitter)
    {
        for (var i = 0; i < count; i++)
        {
            // Each tree gets its own slice of the circle and stays within the first 60% of it, so
            // neighbours cannot meet. With 18 trees a slice is 20 degrees: tree 0 falls between 0
            // and 12, tree 1 between 20 and 32.
            var angle = (i + random.NextSingle() * 0.6f) * MathF.Tau / count;
            // Centres the draw on zero and doubles it, giving the radius plus or minus the full
            // jitter.
            var r = radius + (random.NextSingle() - 0.5f) * jitter * 2f;
            Pine(parent, new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r), 0.8f + random.NextSingle() * 0.6f, random.NextSingle() * 360f);
        }
    }

    /// <summary>
    /// The parts are laid out for a tree of size 1; the uniform scale on the parent sizes them all,
    /// so their proportions hold.
    /// </summary>
    private static void Pine(SceneObject parent, Vector3 position, float size, float yaw)
    {
        var tree = new SceneObject("Pine");
        tree.Transform.SetParent(parent.Transform, false);
        tree.Transform.localPosition = position;
        tree.Transform.localScale = new Vector3(size);
        tree.Transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        // With a mesh one unit high and centred on its origin, a height of 1.8 placed at 0.9 puts
        // the foot at 0; the other parts are stacked by the same reckoning.
        Part(tree, "Trunk", PrimitiveMesh.Cylinder, new Vector3(0f, 0.9f, 0f), new Vector3(0.55f, 1.8f, 0.55f), Bark);
        Part(tree, "Crown Low", PrimitiveMesh.Cone, new Vector3(0f, 2.7f, 0f), new Vector3(3.6f, 2.8f, 3.6f), PineDark);
        Part(tree, "Crown Mid", PrimitiveMesh.Cone, new Vector3(0f, 4.1f, 0f), new Vector3(2.8f, 2.5f, 2.8f), PineGreen);
        Part(tree, "Crown Top", PrimitiveMesh.Cone, new Vector3(0f, 5.4f, 0f), new Vector3(1.9f, 2.2f, 1.9f), PineGreen);
        // Shares its tip with the top crown (6.15 + 0.35 = 5.4 + 1.1 = 6.5) but is wider at its
        // base, 0.75 against about 0.6 for the crown at that height, so the snow covers the green.
        Part(tree, "Snow Cap", PrimitiveMesh.Cone, new Vector3(0f, 6.15f, 0f), new Vector3(0.75f, 0.7f, 0.75f), Drift);
    }

    private static void RockPile(SceneObject parent, Random random, Vector3 position)
    {
        var pile = new SceneObject("Rock");
        pile.Transform.SetParent(parent.Transform, false);
        pile.Transform.localPosition = position;
        pile.Transform.localEulerAngles = new Vector3(0f, random.NextSingle() * 360f, 0f);
        // Between 0.9 and 2.2; every offset and scale below is a multiple of it, so a pile keeps
        // its shape at any size.
        var size = 0.9f + random.NextSingle() * 1.3f;
        // Centred at 0.3 of the size with a half height of 0.5, so a fifth of the size is sunk in
        // the ground. The top comes to 0.8, just under the snow's 0.83.
        Part(pile, "Boulder", PrimitiveMesh.Sphere, new Vector3(0f, size * 0.3f, 0f), new Vector3(size * 1.4f, size, size * 1.1f), Rock);
        Part(pile, "Stone", PrimitiveMesh.Box, new Vector3(size * 0.7f, size * 0.15f, size * 0.3f), new Vector3(size * 0.6f, size * 0.45f, size * 0.5f), RockDark, new Vector3(8f, 30f, 12f));
        Part(pile, "Snow", PrimitiveMesh.Sphere, new Vector3(0f, size * 0.72f, 0f), new Vector3(size * 0.9f, size * 0.22f, size * 0.7f), Drift);
    }

    /// <summary>
    /// Works in the cabin's own axes: x along the ridge, the front with door and window at negative
    /// z. The yaw on the parent turns the finished whole.
    /// </summary>
    private static void Cabin(Vector3 position, float yaw)
    {
        var cabin = new SceneObject("Cabin");
        cabin.Transform.localPosition = position;
        cabin.Transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        const float width = 7f, depth = 5.5f, logSize = 0.5f;
        const int rows = 6;
        for (var row = 0; row < rows; row++)
        {
            // Rows rise by 0.46 while logs are 0.5 thick; the overlap of 0.04 leaves no slit
            // between them.
            var y = logSize * 0.5f + row * logSize * 0.92f;
            // Logs along x (front and back) and along z (sides), crossing at the corners.
            foreach (var z in new[] { -depth * 0.5f, depth * 0.5f })
            {
                // A quarter turn about z lays the upright cylinder along x, which is why the
                // length stands in the y scale. The extra 0.6 lets each end stick out 0.3 beyond
                // the corner.
                Part(cabin, "Log", PrimitiveMesh.Cylinder, new Vector3(0f, y, z), new Vector3(logSize, width + 0.6f, logSize), row % 2 == 0 ? Log : LogEnd * new Color(0.8f, 0.8f, 0.8f), new Vector3(0f, 0f, 90f));
            }

            foreach (var x in new[] { -width * 0.5f, width * 0.5f })
            {
                // Raised by 0.23, half a row, so side logs interlock with front and back logs at
                // the corners; the two colours are swapped to alternate there as well.
                Part(cabin, "Log", PrimitiveMesh.Cylinder, new Vector3(x, y + logSize * 0.46f, 0f), new Vector3(logSize, depth + 0.6f, logSize), row % 2 == 0 ? LogEnd * new Color(0.8f, 0.8f, 0.8f) : Log, new Vector3(90f, 0f, 0f));
            }
        }

        // Comes to 0.25 + 6 × 0.46 = 3.01, the height on which roof, gable and chimney are built.
        var wallTop = logSize * 0.5f + rows * logSize * 0.92f;
        // A solid core whose faces lie just inside the log centres, so nobody can see through
        // between the round logs.
        Part(cabin, "Inside", PrimitiveMesh.Box, new Vector3(0f, wallTop * 0.5f, 0f), new Vector3(width - 0.2f, wallTop, depth - 0.2f), Log * new Color(0.7f, 0.7f, 0.7f));
        // The logs' outer face is at z = -3.0; the door's front reaches -3.03 and so stands just
        // clear of them.
        Part(cabin, "Door", PrimitiveMesh.Box, new Vector3(1.2f, 1.05f, -depth * 0.5f - 0.22f), new Vector3(1.1f, 2.1f, 0.12f), Roof);
        // Unlit, so it keeps its glow colour whatever the sun does. The frame below is 0.25 larger
        // each way and set slightly further back, leaving a border around the pane.
        Part(cabin, "Window", PrimitiveMesh.Box, new Vector3(-1.6f, 1.6f, -depth * 0.5f - 0.22f), new Vector3(1.2f, 0.9f, 0.1f), WindowGlow, lit: false);
        Part(cabin, "Window Frame", PrimitiveMesh.Box, new Vector3(-1.6f, 1.6f, -depth * 0.5f - 0.18f), new Vector3(1.45f, 1.15f, 0.06f), Roof);

        // Gable roof: two slabs meeting at the ridge, each with a layer of snow.
        const float pitch = 32f;
        // Half the depth plus 0.6 of eaves, 3.35. At 32 degrees the slope is then about 3.95 long
        // and the ridge about 2.09 above the walls.
        var halfSpan = depth * 0.5f + 0.6f;
        var slab = halfSpan / MathF.Cos(pitch * MathF.PI / 180f);
        var rise = MathF.Tan(pitch * MathF.PI / 180f) * halfSpan;
        foreach (var side in new[] { -1f, 1f })
        {
            // The middle of the slope: half the rise up and half the span out. The sign of side
            // mirrors both the offset and the tilt, so the slabs meet at the ridge.
            var center = new Vector3(0f, wallTop + rise * 0.5f, side * halfSpan * 0.5f);
            Part(cabin, "Roof", PrimitiveMesh.Box, center, new Vector3(width + 1.2f, 0.25f, slab), Roof, new Vector3(side * pitch, 0f, 0f));
            // Lifted by less than the two half thicknesses together, so the snow sinks a little
            // into the roof instead of floating over it.
            Part(cabin, "Roof Snow", PrimitiveMesh.Box, center + new Vector3(0f, 0.2f, 0f), new Vector3(width + 1.3f, 0.18f, slab * 0.98f), Drift, new Vector3(side * pitch, 0f, 0f));
        }

        // The centre is half the box's height above wallTop (0.35 against 0.7 of the rise), so it
        // rests on the walls.
        Part(cabin, "Gable", PrimitiveMesh.Box, new Vector3(0f, wallTop + rise * 0.35f, 0f), new Vector3(width - 0.3f, rise * 0.7f, depth * 0.55f), Log);
        // Starts 0.7 below the ridge, inside the roof, and ends 1.3 above it.
        Part(cabin, "Chimney", PrimitiveMesh.Box, new Vector3(width * 0.3f, wallTop + rise + 0.3f, 1f), new Vector3(0.8f, 2f, 0.8f), RockDark);
    }

    private static void Campfire(Vector3 position)
    {
        var fire = new SceneObject("Campfire");
        fire.Transform.localPosition = position;
        for (var i = 0; i < 5; i++)
        {
            // Five steps of 72 degrees close the circle; a different number of stones needs a
            // different step.
            var angle = i * 72f;
            var stone = EngineMath.Euler(0f, angle, 0f);
            // The rotation moves only the offset, putting the stones on a circle of radius 0.75;
            // the stones themselves are not turned.
            Part(fire, "Stone", PrimitiveMesh.Sphere, Vector3.Transform(new Vector3(0.75f, 0.12f, 0f), stone), new Vector3(0.4f, 0.28f, 0.35f), Rock);
        }

        Part(fire, "Firewood", PrimitiveMesh.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(0.18f, 1.1f, 0.18f), Bark, new Vector3(0f, 30f, 80f));
        Part(fire, "Firewood", PrimitiveMesh.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(0.18f, 1.1f, 0.18f), Bark, new Vector3(0f, -40f, 80f));
        Part(fire, "Flame", PrimitiveMesh.Cone, new Vector3(0f, 0.5f, 0f), new Vector3(0.55f, 0.8f, 0.55f), new Color(1f, 0.55f, 0.15f), lit: false);
        Part(fire, "Flame Core", PrimitiveMesh.Cone, new Vector3(0f, 0.45f, 0f), new Vector3(0.3f, 0.5f, 0.3f), new Color(1f, 0.88f, 0.4f), lit: false);
    }

    /// <summary>
    /// The figure faces its own positive z: the arms reach slightly that way and the boxes hang on
    /// the negative side.
    /// </summary>
    private static void Figure(Vector3 position, float yaw)
    {
        var coat = new Color(0.72f, 0.16f, 0.13f);
        var trousers = new Color(0.16f, 0.2f, 0.3f);
        var skin = new Color(0.93f, 0.74f, 0.6f);
        var hat = new Color(0.2f, 0.35f, 0.6f);
        var figure = new SceneObject("Figure");
        figure.Transform.localPosition = position;
        figure.Transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        Part(figure, "Leg", PrimitiveMesh.Capsule, new Vector3(-0.17f, 0.42f, 0f), new Vector3(0.24f, 0.42f, 0.24f), trousers);
        Part(figure, "Leg", PrimitiveMesh.Capsule, new Vector3(0.17f, 0.42f, 0f), new Vector3(0.24f, 0.42f, 0.24f), trousers);
        Part(figure, "Body", PrimitiveMesh.Capsule, new Vector3(0f, 1.2f, 0f), new Vector3(0.62f, 0.45f, 0.45f), coat);
        Part(figure, "Arm", PrimitiveMesh.Capsule, new Vector3(-0.42f, 1.2f, 0.05f), new Vector3(0.18f, 0.36f, 0.18f), coat, new Vector3(-20f, 0f, -12f));
        // Mirrors the other arm: x and the tilt about z change sign, the forward swing about x
        // stays the same.
        Part(figure, "Arm", PrimitiveMesh.Capsule, new Vector3(0.42f, 1.2f, 0.05f), new Vector3(0.18f, 0.36f, 0.18f), coat, new Vector3(-20f, 0f, 12f));
        Part(figure, "Head", PrimitiveMesh.Sphere, new Vector3(0f, 1.88f, 0f), new Vector3(0.42f), skin);
        // Begins at 2.0, a little below the head's top at 2.09, so no gap shows; its tip at 2.4
        // carries the pompom.
        Part(figure, "Hat", PrimitiveMesh.Cone, new Vector3(0f, 2.2f, 0f), new Vector3(0.44f, 0.4f, 0.44f), hat);
        Part(figure, "Pompom", PrimitiveMesh.Sphere, new Vector3(0f, 2.42f, 0f), new Vector3(0.12f), Drift);
        // The loot stack on the back.
        Color[] boxes = [new(0.6f, 0.42f, 0.24f), new(0.45f, 0.47f, 0.5f), new(0.6f, 0.42f, 0.24f), new(0.75f, 0.3f, 0.25f)];
        for (var i = 0; i < boxes.Length; i++)
        {
            // Boxes 0.32 high at steps of 0.36 leave gaps of 0.04; the yaw runs -10, -3, 4, 11
            // degrees for an untidy look. Another colour in the array adds another box on top.
            Part(figure, "Box", PrimitiveMesh.Box, new Vector3(0f, 1.0f + i * 0.36f, -0.42f), new Vector3(0.42f, 0.32f, 0.32f), boxes[i], new Vector3(0f, i * 7f - 10f, 0f));
        }
    }

    /// <summary>
    /// Makes one object with one coloured mesh; everything visible in the scene comes through here.
    /// Position, scale and angles are relative to the parent, or to the scene when the parent is
    /// null, as for the ground. Without euler the object keeps the rotation it was made with.
    /// </summary>
    private static SceneObject Part(SceneObject? parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color, Vector3? euler = null, bool lit = true)
    {
        var part = new SceneObject(name);
        // Done before the local values are set, so that they are relative to the parent from the
        // start.
        if (parent is not null) part.Transform.SetParent(parent.Transform, false);
        part.Transform.localPosition = position;
        part.Transform.localScale = scale;
        if (euler is { } angles) part.Transform.localEulerAngles = angles;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        renderer.Lit = lit;
        return part;
    }
}
