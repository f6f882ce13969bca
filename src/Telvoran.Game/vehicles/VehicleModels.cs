/*
 * Builds car and bike looks from boxes, a sphere and cylinders, in the colours of a VehicleSpec.
 * Build makes a root object and hands it to BuildCar or BuildBike, which collect fixed pieces in a
 * RigidParts and merge them into one mesh per material. Wheels stay separate: they are either
 * added here or left out, in which case DressWheel puts tyres on the physics wheels instead. Paint
 * materials are cached by colour and, like the wheel meshes, shared by all models. Models stand on
 * y = 0 with the front towards +Z.
 */
namespace Telvoran.Game;

/// <summary>The look of a vehicle built from primitives; the wheels are separate objects so they can turn.</summary>
public sealed class VehicleModel
{
    public required GameObject Root;
    /// <summary>
    /// Empty when the model was built without wheels, so check the length before indexing.
    /// </summary>
    public required Transform[] Wheels; // front left, front right, rear left, rear right (bikes: front, rear)
    /// <summary>
    /// Width, height and length in that order. VehicleFactory sizes a car's chassis from X and Z,
    /// so a change here also changes the physics body.
    /// </summary>
    public required Vector3 Size;
    public required float WheelRadius;
    /// <summary>
    /// Set for bikes only; null for cars.
    /// </summary>
    public Transform? Rider;
}

public static class VehicleModels
{
    /// <summary>
    /// Keyed by packed RGBA and never emptied. Changing a cached material recolours every model
    /// that uses that colour.
    /// </summary>
    static readonly Dictionary<uint, Material> Paints = new();
    /// <summary>
    /// The radii here must match r in BuildCar (0.38) and BuildBike (0.36), which set the wheel
    /// height and the reported WheelRadius.
    /// </summary>
    static readonly Mesh WheelMesh = RotatedWheel(0.38f, 0.30f);
    static readonly Mesh BikeWheelMesh = RotatedWheel(0.36f, 0.14f);
    static readonly Material Glass = new("glass", new Color(0.10f, 0.14f, 0.20f)) { emissionColor = new Color(0.02f, 0.04f, 0.08f) };
    static readonly Material Tyre = new("tyre", new Color(0.08f, 0.08f, 0.09f));
    static readonly Material Lamp = new("lamp", new Color(1f, 0.95f, 0.75f)) { unlit = true };
    static readonly Material TailLamp = new("taillamp", new Color(0.9f, 0.08f, 0.06f)) { unlit = true };
    static readonly Material Skin = new("skin", Color.FromHex(0xE0AC69));

    /// <summary>Builds the model of a slot under <paramref name="parent"/> (or as a root).</summary>
    public static VehicleModel Build(VehicleSpec entry, Transform? parent = null, bool withWheels = true)
    {
        var root = new GameObject(entry.SlotName + " model", parent);
        // Opponents keep the default wheels; VehicleFactory passes false because the kit's wheels
        // carry the tyres.
        return entry.IsBike ? BuildBike(entry, root, withWheels) : BuildCar(entry, root, withWheels);
    }

    /// <summary>Puts a tyre on a wheel object that the vehicle kit moves, steers and spins.</summary>
    public static void DressWheel(GameObject wheel, bool bike)
    {
        // The tyre is a child at the wheel's origin, so it follows the wheel's steering and spin.
        var tyre = new GameObject("Tyre", wheel.transform);
        MeshRenderer.AddTo(tyre, bike ? BikeWheelMesh : WheelMesh, Tyre);
    }

    static VehicleModel BuildCar(VehicleSpec entry, GameObject root, bool withWheels)
    {
        // All in metres-like world units: length, width, body height, cabin height, cabin length,
        // and ride, the height of the body's underside. The coupe's body spans 0.42 to 1.00 and
        // its cabin 1.00 to 1.55; box positions are centres, hence the halves below.
        var (len, wid, bodyH, cabinH, cabinLen, ride) = entry.Body switch
        {
            VehicleBody.Truck => (4.6f, 2.1f, 0.9f, 0.8f, 1.6f, 0.62f),
            VehicleBody.Buggy => (3.6f, 1.9f, 0.45f, 0.65f, 1.3f, 0.52f),
            VehicleBody.Muscle => (4.5f, 1.95f, 0.62f, 0.52f, 1.7f, 0.42f),
            VehicleBody.Hyper => (4.4f, 2.0f, 0.5f, 0.42f, 1.5f, 0.36f),
            VehicleBody.Sport => (4.3f, 1.95f, 0.52f, 0.46f, 1.6f, 0.38f),
            VehicleBody.Rally => (4.0f, 1.85f, 0.6f, 0.6f, 1.9f, 0.46f),
            _ => (4.1f, 1.85f, 0.58f, 0.55f, 1.8f, 0.42f),
        };
        var paint = PaintOf(entry.Paint);
        var trim = PaintOf(entry.Trim);
        var body = new RigidParts(root);
        Part(body, "Chassis", Mesh.Box(new Vector3(wid, bodyH, len)), paint, new Vector3(0, ride + bodyH / 2, 0));
        Part(body, "Cabin", Mesh.Box(new Vector3(wid * 0.82f, cabinH, cabinLen)), Glass, new Vector3(0, ride + bodyH + cabinH / 2, -len * 0.06f));
        Part(body, "Roof", Mesh.Box(new Vector3(wid * 0.84f, 0.08f, cabinLen * 0.9f)), paint, new Vector3(0, ride + bodyH + cabinH, -len * 0.06f));
        Part(body, "FrontBumper", Mesh.Box(new Vector3(wid * 1.02f, 0.22f, 0.25f)), trim, new Vector3(0, ride + 0.12f, len / 2));
        Part(body, "RearBumper", Mesh.Box(new Vector3(wid * 1.02f, 0.22f, 0.25f)), trim, new Vector3(0, ride + 0.12f, -len / 2));
        // Centred 0.01 above the body and 0.02 thick, so its upper face stands clear of the paint
        // instead of flickering in the same plane.
        Part(body, "Stripe", Mesh.Box(new Vector3(0.34f, 0.02f, len * 0.98f)), trim, new Vector3(0, ride + bodyH + 0.01f, 0));
        foreach (float side in new[] { -1f, 1f })
        {
            // The lamps' outer faces stand 0.035 beyond the body's ends, so they are not buried in
            // the chassis.
            Part(body, "Headlight", Mesh.Box(new Vector3(0.34f, 0.14f, 0.05f)), Lamp, new Vector3(side * wid * 0.32f, ride + bodyH * 0.62f, len / 2 + 0.01f));
            Part(body, "Taillight", Mesh.Box(new Vector3(0.34f, 0.12f, 0.05f)), TailLamp, new Vector3(side * wid * 0.32f, ride + bodyH * 0.62f, -len / 2 - 0.01f));
        }
        if (entry.Body is VehicleBody.Sport or VehicleBody.Hyper or VehicleBody.Rally)
        {
            Part(body, "Wing", Mesh.Box(new Vector3(wid * 0.9f, 0.06f, 0.4f)), trim, new Vector3(0, ride + bodyH + 0.42f, -len / 2 + 0.25f));
            foreach (float side in new[] { -1f, 1f })
                Part(body, "WingPost", Mesh.Box(new Vector3(0.06f, 0.36f, 0.08f)), trim, new Vector3(side * wid * 0.3f, ride + bodyH + 0.2f, -len / 2 + 0.25f));
        }
        if (entry.Body == VehicleBody.Buggy)
            Part(body, "RollBar", Mesh.Box(new Vector3(wid * 0.86f, 0.08f, 0.08f)), trim, new Vector3(0, ride + bodyH + cabinH + 0.1f, -len * 0.1f));

        // Part only records pieces; nothing is drawn until this call, so a piece added after it
        // would never appear. A coupe's ten pieces become five objects: paint, glass, trim, lamp
        // and tail lamp.
        body.Merge();

        // For the coupe this puts the wheels at x = ±0.875 and z = ±1.3. Hubs sit at height r so
        // the tyres touch y = 0, and left is +X.
        float r = 0.38f, axleX = wid / 2 - 0.05f, axleZ = len / 2 - 0.75f;
        var wheels = !withWheels ? Array.Empty<Transform>() : new[]
        {
            Wheel(root, "Wheel FL", WheelMesh, new Vector3(axleX, r, axleZ)),
            Wheel(root, "Wheel FR", WheelMesh, new Vector3(-axleX, r, axleZ)),
            Wheel(root, "Wheel RL", WheelMesh, new Vector3(axleX, r, -axleZ)),
            Wheel(root, "Wheel RR", WheelMesh, new Vector3(-axleX, r, -axleZ)),
        };
        // The height stops at the nominal cabin top; wing, roll bar and bumper overhang are not
        // counted.
        return new VehicleModel { Root = root, Wheels = wheels, Size = new Vector3(wid, ride + bodyH + cabinH, len), WheelRadius = r };
    }

    /// <summary>
    /// Dimensions are fixed, so bikes differ only in their two colours. The factory also uses a
    /// fixed chassis for bikes and does not read this Size.
    /// </summary>
    static VehicleModel BuildBike(VehicleSpec entry, GameObject root, bool withWheels)
    {
        var paint = PaintOf(entry.Paint);
        var trim = PaintOf(entry.Trim);
        float r = 0.36f;
        var body = new RigidParts(root);
        Part(body, "Frame", Mesh.Box(new Vector3(0.34f, 0.42f, 1.5f)), paint, new Vector3(0, 0.72f, 0));
        Part(body, "Tank", Mesh.Box(new Vector3(0.42f, 0.3f, 0.6f)), paint, new Vector3(0, 1.02f, 0.25f));
        Part(body, "Seat", Mesh.Box(new Vector3(0.32f, 0.1f, 0.7f)), trim, new Vector3(0, 1.0f, -0.35f));
        Part(body, "Fork", Mesh.Box(new Vector3(0.12f, 0.7f, 0.12f)), trim, new Vector3(0, 0.72f, 0.78f));
        Part(body, "Bars", Mesh.Box(new Vector3(0.7f, 0.06f, 0.06f)), trim, new Vector3(0, 1.12f, 0.66f));
        Part(body, "Headlight", Mesh.Box(new Vector3(0.2f, 0.16f, 0.06f)), Lamp, new Vector3(0, 1.0f, 0.86f));
        body.Merge();
        // The rider sits on the bike.
        var rider = new GameObject("Rider", root.transform);
        // A second collection held by the rider object keeps the rider's meshes apart from the
        // frame's, although they share paint and trim, so the rider can be moved or hidden alone.
        var seated = new RigidParts(rider);
        Part(seated, "Torso", Mesh.Box(new Vector3(0.44f, 0.62f, 0.3f)), trim, new Vector3(0, 1.42f, -0.1f), new Vector3(25, 0, 0));
        Part(seated, "Helmet", Mesh.Sphere(0.17f, 8, 12), paint, new Vector3(0, 1.85f, 0.08f));
        Part(seated, "Arms", Mesh.Box(new Vector3(0.62f, 0.1f, 0.5f)), Skin, new Vector3(0, 1.3f, 0.36f));
        Part(seated, "Legs", Mesh.Box(new Vector3(0.5f, 0.18f, 0.6f)), trim, new Vector3(0, 0.95f, -0.05f));
        seated.Merge();
        var wheels = !withWheels ? Array.Empty<Transform>() : new[]
        {
            Wheel(root, "Wheel F", BikeWheelMesh, new Vector3(0, r, 0.82f)),
            Wheel(root, "Wheel R", BikeWheelMesh, new Vector3(0, r, -0.72f)),
        };
        return new VehicleModel { Root = root, Wheels = wheels, Size = new Vector3(0.8f, 1.9f, 2.2f), WheelRadius = r, Rider = rider.transform };
    }

    static Material PaintOf(Color c)
    {
        var key = c.ToColor32();
        // One byte per channel, red on top. Colours that round to the same four bytes share the
        // material made first. Merge groups by material instance, so returning the same one is
        // also what lets equal colours join into one mesh.
        uint k = (uint)(key.r << 24 | key.g << 16 | key.b << 8 | key.a);
        if (!Paints.TryGetValue(k, out var m))
        {
            m = new Material("paint", c);
            Paints[k] = m;
        }
        return m;
    }

    // The name says which piece of the look a part is; the merged mesh keeps only its material's name.
    static void Part(RigidParts parts, string name, Mesh mesh, Material material, Vector3 position, Vector3 eulerAngles = default)
        => parts.Add(mesh, material, Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(eulerAngles)) * Matrix4x4.CreateTranslation(position));

    /// <summary>
    /// The parts that move as one (the body, a bike's rider), drawn as one mesh per material: every draw call
    /// costs far more than its few triangles.
    /// </summary>
    sealed class RigidParts(GameObject holder)
    {
        readonly List<(Material material, Mesh mesh, Matrix4x4 local)> _parts = new();

        public void Add(Mesh mesh, Material material, Matrix4x4 local) => _parts.Add((material, mesh, local));

        public void Merge()
        {
            // Keeps materials in order of first use, compared with a linear search, which is
            // enough for the handful a model has.
            var materials = new List<Material>();
            foreach (var part in _parts)
                if (!materials.Contains(part.material)) materials.Add(part.material);
            foreach (var material in materials)
            {
                // This query is lazy and reads _parts when it is enumerated, so the list must stay
                // filled until the meshes are combined.
                var pieces = _parts.Where(p => p.material == material).Select(p => (p.mesh, p.local));
                // Paint and trim materials are both created with the name "paint", so do not rely
                // on these object names being unique.
                var go = new GameObject("Body " + material.name, holder.transform);
                MeshRenderer.AddTo(go, Mesh.Combine(pieces, holder.name + " " + material.name), material);
            }
            // Emptying the list keeps a second Merge from drawing the same pieces twice.
            _parts.Clear();
        }
    }

    static Transform Wheel(GameObject parent, string name, Mesh mesh, Vector3 position)
    {
        // The mesh hangs on the pivot itself, whose origin is the hub, so rotating the returned
        // transform spins the wheel in place.
        var pivot = new GameObject(name, parent.transform);
        pivot.transform.localPosition = position;
        MeshRenderer.AddTo(pivot, mesh, Tyre);
        return pivot.transform;
    }

    // Cylinders stand on Y; a wheel's axle runs along X.
    static Mesh RotatedWheel(float radius, float width)
    {
        var cyl = Mesh.Cylinder(radius, width, 18);
        // The quarter turn about Z is baked into the vertices, taking the cylinder's height to the
        // wheel's width along X. The wheel object's own rotation thus stays free for steering and
        // spin.
        return Mesh.Combine(new[] { (cyl, Matrix4x4.CreateRotationZ(MathF.PI / 2)) }, "wheel");
    }
}
