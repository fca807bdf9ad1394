/*
 * Builds a demonstration scene in one pass and leaves all later movement to the components it
 * attaches. Register ties Build to the scene's name and has to run before the scene is started by
 * that name, as Main does. Build lays out the camera, light, floor, bodies, particles and texts,
 * then passes the sun, the burst and the glowing sphere to BuildPanel, whose widgets act on those
 * same objects. The class has no mutable fields: what the panel must remember, such as the click
 * count, lives in variables captured by its handlers.
 */
namespace Tumbleyard.Showcase;

using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// The platform's showcase: a lit floor with shadows, each primitive, a standing figure, a particle burst and a fountain,
/// a trail, text in the world, a marker on the floor and a panel with every widget.
/// </summary>
public static class Sandbox
{
    /// <summary>
    /// Register and the program's entry point both use this constant, so the registered name and
    /// the requested one cannot drift apart.
    /// </summary>
    public const string SceneName = "Sandbox";

    /// <summary>Makes the showcase loadable by its name.</summary>
    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        RenderSettings.ambientLight = new Color(0.45f, 0.48f, 0.56f);

        var camSo = new SceneObject("Camera") { tag = "MainCamera" };
        var cam = camSo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.backgroundColor = new Color(0.42f, 0.62f, 0.88f);
        cam.horizonColor = new Color(0.85f, 0.9f, 0.95f);
        camSo.transform.position = new Vector3(0.5f, 5.2f, -10.5f);
        // The position has to be set first, because the direction is worked out from it. Camera
        // and target share x = 0.5, so the view runs straight along z, dropping 4.3 over 11 units,
        // about 21 degrees downward.
        camSo.transform.LookAt(new Vector3(0.5f, 0.9f, 0.5f));
        camSo.AddComponent<AudioListener>();

        var sunSo = new SceneObject("Sun");
        sunSo.transform.rotation = Quat.Euler(50f, -40f, 0f);
        var sun = sunSo.AddComponent<Light>();
        sun.intensity = 0.95f;

        var floor = Solid("Ground", PrimitiveType.Plane, new Vector3(0, 0, 0), new Vector3(30f, 1f, 30f), new Color(0.62f, 0.68f, 0.58f));
        floor.material.mainTexture = Checker();
        // The texture repeats 37.5 times each way, and each repeat holds two squares a side, so a
        // plane mapped once across its surface shows 75 squares along an edge.
        floor.material.textureScale = new Vector2(37.5f, 37.5f);
        // Nothing lies below the floor for it to shade.
        floor.castShadows = false;
        floor.sceneObject.layer = LayerMask.GroundLayer;

        // each primitive, on the floor
        Solid("Cube", PrimitiveType.Cube, new Vector3(-4.5f, 0.5f, 1.5f), Vector3.One, new Color(0.9f, 0.35f, 0.3f)).Spin(new Vector3(0, 25, 0));
        // The vector after the primitive is the body's centre, so y is half the height for a body
        // resting on the floor: 0.5 for this sphere, 0.35 for the glowing one scaled to 0.7, and
        // 0.6 for the glass cube scaled to 1.2.
        Solid("Sphere", PrimitiveType.Sphere, new Vector3(-3f, 0.5f, 3.5f), Vector3.One, new Color(0.3f, 0.6f, 0.95f));
        Solid("Capsule", PrimitiveType.Capsule, new Vector3(4.2f, 1f, 2.5f), Vector3.One, new Color(0.95f, 0.75f, 0.25f));
        Solid("Cylinder", PrimitiveType.Cylinder, new Vector3(5.2f, 0.5f, 0.2f), new Vector3(1f, 0.5f, 1f), new Color(0.45f, 0.8f, 0.45f));
        var quad = Solid("Quad", PrimitiveType.Quad, new Vector3(-1.6f, 1.1f, 5f), new Vector3(1.6f, 1.6f, 1f), new Color(0.85f, 0.5f, 0.9f));
        // Solid takes no rotation, so it is set on the object behind the returned renderer.
        quad.transform.rotation = Quat.Euler(0f, 15f, 0f);
        var glow = Solid("Glow", PrimitiveType.Sphere, new Vector3(2.2f, 0.35f, -1.8f), new Vector3(0.7f), new Color(1f, 0.55f, 0.2f));
        // This must be set before BuildPanel runs, which reads it as the color to restore when the
        // glow is switched back on.
        glow.material.emission = new Color(0.8f, 0.35f, 0.05f);
        var glass = Solid("Glass", PrimitiveType.Cube, new Vector3(-1.6f, 0.6f, -1.8f), new Vector3(1.2f), new Color(0.5f, 0.85f, 1f, 0.45f));
        // The cube is see-through at an alpha of 0.45, so the dark shadow of a solid body would
        // look wrong under it.
        glass.castShadows = false;

        Figure(new Vector3(0.5f, 0f, 1.2f));

        // a burst that repeats, and a fountain
        var burstSo = new SceneObject("Burst");
        burstSo.transform.position = new Vector3(-2.8f, 1.2f, 0.4f);
        // With a rate of zero, particles come only from the burst of 70, fired 0.7 seconds into
        // each one-second cycle. Lifetimes reach 1.1 seconds, so a few particles are still fading
        // when the next burst fires. The system is kept in a variable because the panel's button
        // emits from it as well.
        var burst = burstSo.AddComponent(new ParticleSystem
        {
            duration = 1f, loop = true, rateOverTime = 0f, bursts = [new Burst(0.7f, 70)],
            shape = ParticleShape.Sphere, shapeRadius = 0.1f,
            startSpeed = new MinMax(2f, 4.5f), startLifetime = new MinMax(0.6f, 1.1f), startSize = new MinMax(0.12f, 0.26f),
            startColor = new Color(1f, 0.8f, 0.2f), endColor = new Color(1f, 0.3f, 0.1f, 0f), endSizeMultiplier = 0.4f,
            gravityModifier = 0.6f,
        });
        var fountainSo = new SceneObject("Fountain");
        fountainSo.transform.position = new Vector3(3.2f, 0.05f, 4.2f);
        // The quarter turn around x points the object's forward axis upward, so the cone sprays
        // up. At 70 particles a second living 1.15 seconds on average, about 80 are in the air at
        // once.
        fountainSo.transform.rotation = Quat.Euler(-90f, 0f, 0f);
        fountainSo.AddComponent(new ParticleSystem
        {
            rateOverTime = 70f, shape = ParticleShape.Cone, shapeAngle = 14f,
            startSpeed = new MinMax(4.5f, 6f), startLifetime = new MinMax(1f, 1.3f), startSize = new MinMax(0.09f, 0.15f),
            startColor = new Color(0.55f, 0.85f, 1f, 0.95f), endColor = new Color(0.9f, 0.95f, 1f, 0f),
            gravityModifier = 1f, renderMode = ParticleRenderMode.Billboard,
        });

        // a trail on a body that circles
        var runner = new SceneObject("Trail");
        runner.transform.position = new Vector3(0.5f, 0.5f, 1.2f);
        var orbit = runner.AddComponent<SandboxOrbit>();
        // The circle is centred on the figure's x and z. At 1.6 radians a second a lap takes about
        // 3.9 seconds, and the trail's 1.2 seconds cover about 110 degrees of it.
        orbit.center = new Vector3(0.5f, 0.45f, 1.2f); orbit.radius = 2.2f; orbit.speed = 1.6f;
        // The ball is a child, so its scale of 0.4 leaves the moving object that carries the trail
        // unscaled. The trail starts 0.4 wide to match the ball.
        var runnerMesh = new SceneObject("Ball", runner.transform).AddComponent<MeshRenderer>();
        runnerMesh.mesh = Mesh.Sphere;
        runnerMesh.transform.localScale = new Vector3(0.4f);
        runnerMesh.material.color = new Color(0.95f, 0.3f, 0.55f);
        runner.AddComponent(new TrailRenderer
        {
            time = 1.2f, startWidth = 0.4f, endWidth = 0.02f,
            startColor = new Color(1f, 0.4f, 0.7f, 0.9f), endColor = new Color(1f, 0.9f, 0.4f, 0f),
        });

        // words in the world
        var title = new SceneObject("Title");
        title.transform.position = new Vector3(0.5f, 3.3f, 1.2f);
        title.AddComponent(new TextMesh3D { text = "Tumbleyard", characterSize = 0.7f, color = new Color(1f, 0.92f, 0.55f) });
        var hurt = new SceneObject("Damage number");
        // This is 1.1 above the burst's centre, with the same x and z.
        hurt.transform.position = new Vector3(-2.8f, 2.3f, 0.4f);
        hurt.AddComponent(new TextMesh3D { text = "-25", characterSize = 0.45f, color = new Color(1f, 0.35f, 0.3f) });

        // an aiming ring on the floor
        var marker = new SceneObject("Aim marker");
        marker.transform.position = new Vector3(2.6f, 0f, 1.8f);
        marker.AddComponent(new WorldImage { texture = WorldImage.RingTexture, size = new Vector2(1.6f, 1.6f), color = new Color(1f, 0.3f, 0.25f, 0.9f) });
        // Turning around the world's y axis keeps the ring flat on the floor; a full turn takes 6
        // seconds.
        marker.AddComponent<SandboxSpin>().degreesPerSecond = new Vector3(0f, 60f, 0f);

        // This comes last because the handlers capture these three objects and the widgets read
        // their starting values.
        BuildPanel(sun, burst, glow);
    }

    /// <summary>
    /// Each call makes a new material, so a later change to one body, such as the floor's texture
    /// or the sphere's emission, leaves the others alone. The object has no parent, so the position
    /// is in world space.
    /// </summary>
    static MeshRenderer Solid(string name, PrimitiveType p, Vector3 pos, Vector3 scale, Color color)
    {
        var so = new SceneObject(name);
        so.transform.position = pos;
        so.transform.localScale = scale;
        var mr = so.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Of(p);
        mr.material = new Material(color, name);
        return mr;
    }

    /// <summary>
    /// It returns nothing, so it can only end a chain of calls on a renderer that is not needed
    /// afterwards.
    /// </summary>
    static void Spin(this MeshRenderer r, Vector3 degreesPerSecond)
        => r.sceneObject.AddComponent<SandboxSpin>().degreesPerSecond = degreesPerSecond;

    /// <summary>A standing figure of boxes, the shape of a fighter.</summary>
    static void Figure(Vector3 at)
    {
        var root = new SceneObject("Figure");
        root.transform.position = at;
        root.transform.rotation = Quat.Euler(0f, 20f, 0f);
        var skin = new Color(0.95f, 0.78f, 0.62f);
        var shirt = new Color(0.25f, 0.45f, 0.85f);
        var pants = new Color(0.2f, 0.22f, 0.3f);
        // Places and sizes are relative to the root, whose origin is on the floor between the
        // feet, so moving or turning the root carries the whole figure.
        void Limb(string n, Vector3 p, Vector3 s, Color c, PrimitiveType t = PrimitiveType.Cube)
        {
            var so = new SceneObject(n, root.transform);
            so.transform.localPosition = p;
            so.transform.localScale = s;
            var mr = so.AddComponent<MeshRenderer>();
            mr.mesh = Mesh.Of(t);
            mr.material = new Material(c, n);
        }
        Limb("hip", new Vector3(0, 1.0f, 0), new Vector3(0.42f, 0.22f, 0.26f), pants);
        Limb("chest", new Vector3(0, 1.38f, 0), new Vector3(0.5f, 0.5f, 0.3f), shirt);
        Limb("head", new Vector3(0, 1.86f, 0), new Vector3(0.34f, 0.34f, 0.34f), skin, PrimitiveType.Sphere);
        Limb("upperLegL", new Vector3(-0.12f, 0.72f, 0), new Vector3(0.16f, 0.36f, 0.16f), pants);
        Limb("upperLegR", new Vector3(0.12f, 0.72f, 0), new Vector3(0.16f, 0.36f, 0.16f), pants);
        Limb("lowerLegL", new Vector3(-0.12f, 0.3f, 0), new Vector3(0.14f, 0.42f, 0.14f), pants);
        Limb("lowerLegR", new Vector3(0.12f, 0.3f, 0), new Vector3(0.14f, 0.42f, 0.14f), pants);
        // A centre at 0.05 with a height of 0.1 puts the sole exactly at the root's floor level.
        // The forward shift of 0.05 lets the toes stick out in front of the leg.
        Limb("FootL", new Vector3(-0.12f, 0.05f, 0.05f), new Vector3(0.15f, 0.1f, 0.26f), pants);
        Limb("FootR", new Vector3(0.12f, 0.05f, 0.05f), new Vector3(0.15f, 0.1f, 0.26f), pants);
        // The arms are long in z, so they reach forward. The upper arm ends at 0.12 + 0.18 = 0.30
        // and the lower one begins at 0.46 - 0.17 = 0.29, so they meet at the elbow without a gap.
        Limb("upperArmL", new Vector3(-0.36f, 1.42f, 0.12f), new Vector3(0.14f, 0.14f, 0.36f), shirt);
        Limb("upperArmR", new Vector3(0.36f, 1.42f, 0.12f), new Vector3(0.14f, 0.14f, 0.36f), shirt);
        Limb("lowerArmL", new Vector3(-0.36f, 1.42f, 0.46f), new Vector3(0.12f, 0.12f, 0.34f), skin);
        Limb("lowerArmR", new Vector3(0.36f, 1.42f, 0.46f), new Vector3(0.12f, 0.12f, 0.34f), skin);
    }

    static Texture Checker()
    {
        const int n = 64;
        var px = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Integer division gives the number of the 32-pixel square, and an even sum is
                // dark: (40, 10) gives 1 + 0, light, and (40, 40) gives 1 + 1, dark. Two squares a
                // side make the pattern continue unbroken when the texture repeats.
                bool dark = ((x / 32) + (y / 32)) % 2 == 0;
                // Pixels are stored row by row, so (3, 2) is at 2 * 64 + 3 = 131.
                px[y * n + x] = dark ? new Color(0.88f, 0.9f, 0.86f) : new Color(1f, 1f, 1f);
            }
        return Texture.Create("checker", n, n, px);
    }

    static void BuildPanel(Light sun, ParticleSystem burst, MeshRenderer glow)
    {
        var canvas = Widgets.Canvas();
        var root = canvas.transform;
        // Measured from the top edge, a lower widget has a more negative y, so rows are laid out
        // by hand with falling y values. Adding a row means shifting those below it and perhaps
        // raising the panel's height of 470; the last group ends at 464.
        var topLeft = new Vector2(0f, 1f);
        var panel = Widgets.Panel("Panel", root, topLeft, new Vector2(24f, -24f), new Vector2(330f, 470f)).transform;

        Widgets.Label("Title", panel, "Sandbox", topLeft, new Vector2(20f, -14f), new Vector2(290f, 40f), 30f).bold = true;
        Widgets.Label("Subtitle", panel, "Every widget of the platform", topLeft, new Vector2(20f, -50f), new Vector2(290f, 24f), 17f, color: new Color(0.75f, 0.8f, 0.9f));

        // The label is made before the button, though it sits below it, because the click handler
        // captures it.
        var status = Widgets.Label("Status", panel, "Clicks: 0", topLeft, new Vector2(20f, -136f), new Vector2(290f, 26f), 19f);
        int clicks = 0;
        var button = Widgets.Button("Burst button", panel, "Burst!", topLeft, new Vector2(20f, -82f), new Vector2(140f, 46f));
        button.onClick.Add(burst, nameof(ParticleSystem.Emit), () => burst.Emit(80));
        // The count is a captured local that lives as long as the handler. It is raised before it
        // is printed, so the first click shows 1.
        button.onClick.Add(status, "text", () => status.text = $"Clicks: {++clicks}");

        // The slider sets its starting value silently, so the label is written here in the same
        // format the handler uses; it reads 0.95 at first.
        var lightLabel = Widgets.Label("Light label", panel, $"Sunlight {sun.intensity:0.00}", topLeft, new Vector2(20f, -170f), new Vector2(290f, 24f), 19f);
        var slider = Widgets.Slider("Light slider", panel, topLeft, new Vector2(20f, -202f), new Vector2(290f, 18f), 0f, 2f, sun.intensity);
        slider.onValueChanged.AddDynamic(sun, "intensity", v => { sun.intensity = v; lightLabel.text = $"Sunlight {v:0.00}"; });

        var shadows = Widgets.Toggle("Shadows toggle", panel, "Shadows", topLeft, new Vector2(20f, -240f), new Vector2(200f, 30f), true);
        shadows.onValueChanged.AddDynamic(sun, "shadows", on => sun.shadows = on);
        var glowToggle = Widgets.Toggle("Glow toggle", panel, "Glow", topLeft, new Vector2(180f, -240f), new Vector2(130f, 30f), true);
        // The color is read once, while the glow is on. Read inside the handler, it would be black
        // after switching off and the glow could not come back.
        var glowColor = glow.material.emission;
        glowToggle.onValueChanged.AddDynamic(glow, "emission", on => glow.material.emission = on ? glowColor : Color.black);

        Widgets.Label("Health label", panel, "Health", topLeft, new Vector2(20f, -284f), new Vector2(120f, 24f), 19f);
        var barBack = Widgets.Panel("Health back", panel, topLeft, new Vector2(20f, -312f), new Vector2(290f, 20f), Widgets.TrackColor, 6f);
        // The fill is as large as its back, and only the fill amount decides how much is drawn:
        // 0.7 shows 203 of the 290 units, until SandboxMeters first updates.
        var barFill = Widgets.Panel("Health fill", barBack.transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(290f, 20f), new Color(0.35f, 0.85f, 0.4f), 0f);
        barFill.type = ImageType.Filled;
        barFill.fillMethod = FillMethod.Horizontal;
        barFill.fillAmount = 0.7f;

        var radialBack = Widgets.Panel("Cooldown back", panel, topLeft, new Vector2(20f, -348f), new Vector2(64f, 64f), Widgets.TrackColor, 32f);
        // Centred in a back of 64, a size of 52 leaves a rim of 6 all round.
        var radial = Widgets.Panel("Cooldown", radialBack.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52f, 52f), Widgets.AccentColor, 0f);
        radial.type = ImageType.Filled;
        radial.fillMethod = FillMethod.Radial360;
        radial.fillOrigin = 2;
        var cd = Widgets.Label("Cooldown label", panel, "Charge 0%", topLeft, new Vector2(100f, -366f), new Vector2(200f, 28f), 19f);
        var anim = panel.sceneObject.AddComponent<SandboxMeters>();
        anim.health = barFill; anim.cooldown = radial; anim.cooldownLabel = cd;

        // a locked group: drawn faded, catches the pointer, runs nothing
        var lockedRt = Widgets.Rect("Locked group", panel, topLeft, new Vector2(20f, -424f), new Vector2(290f, 40f));
        var group = lockedRt.sceneObject.AddComponent<CanvasGroup>();
        group.alpha = 0.45f;
        group.interactable = false;
        var locked = Widgets.Button("Locked button", lockedRt.transform, "Locked", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(140f, 40f), new Color(0.6f, 0.3f, 0.3f));
        // The handler is wired up on purpose: if the group's lock failed to hold back a click,
        // this sentence would show in the status label.
        locked.onClick.Add(status, "text", () => status.text = "The locked button ran!");
        Widgets.Label("Locked note", lockedRt.transform, "(canvas group off)", new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(140f, 30f), 15f, color: new Color(0.8f, 0.8f, 0.85f));

        // It gets the canvas and not this panel, because it places its own panel from the screen's
        // top-right corner.
        SandboxServices.Build(root);

        var hint = Widgets.Label("Hint", root, "F11: fullscreen", new Vector2(1f, 0f), new Vector2(-20f, 16f), new Vector2(420f, 28f), 18f, TextAnchor.LowerRight);
        hint.shadow = true;
    }
}
