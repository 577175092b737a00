/*
 * Builds two robots in code, a mining one with a saw and a gas one with a nozzle, each reached
 * through a Template that holds its build method. Both builders take the same path: create a root,
 * add the robot component, set its intervals, pass both to BuildChassis, then attach the front
 * tool. BuildChassis fills the component's agent, meshRenderer and backpack fields, so the
 * component has to exist first. Sizes and colours come from RobotTuning, item spacing from
 * ItemTuning, and the materials are shared between robots.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Feedback;
using static Deepdrill.Game.Util.ModelPieces;

namespace Deepdrill.Game.Robots;

/// <summary>
/// The robots: a small wheeled body that reads at a glance, with a spinning saw in front (the mining
/// robot) and the trunk on its back where the carried items stack up. The root carries the robot,
/// its navigation agent and the wheels; the body's renderer identifies the turn at the base.
/// </summary>
public static class RobotTemplates
{
    /// <summary>
    /// Takes the build method, not a finished robot. DepotModel hands this template to each lane as
    /// its robotTemplate.
    /// </summary>
    public static readonly Template Mining = new("RobotV2", BuildMining);
    public static readonly Template Gas = new("RobotV2Gas", BuildGas);

    /// <summary>
    /// Lazy puts off making each material until a builder first reads Value; later builds get the
    /// same instance back.
    /// </summary>
    private static readonly Lazy<Material> gasBody = new(() => new Material("RobotGasBody", Material.LitShader, RobotTuning.GasBodyColor));
    private static readonly Lazy<Material> body = new(() => new Material("RobotBody", Material.LitShader, RobotTuning.BodyColor));
    private static readonly Lazy<Material> trim = new(() => new Material("RobotTrim", Material.LitShader, RobotTuning.TrimColor));
    private static readonly Lazy<Material> wheel = new(() => new Material("RobotWheel", Material.LitShader, RobotTuning.WheelColor));
    private static readonly Lazy<Material> sawMaterial = new(() => new Material("RobotSaw", Material.LitShader, RobotTuning.SawColor));
    private static readonly Lazy<Material> eye = new(() => new Material("RobotEye", Material.UnlitShader, RobotTuning.EyeColor));

    private static GameObject BuildMining()
    {
        var root = new GameObject("RobotV2");
        var robot = root.AddComponent<RobotV2>();
        robot.miningInterval = RobotTuning.MiningInterval;
        robot.unloadingInterval = RobotTuning.UnloadingInterval;
        robot.sawSpeed = RobotTuning.SawSpeed;
        BuildChassis(root, robot, body.Value);

        // The saw stands upright in front, turning about the robot's forward axis.
        var arm = Piece(root, "SawArm", MeshLibrary.Box(), trim.Value, new Vector3(0f, 0.48f, 0.58f), new Vector3(0.12f, 0.12f, 0.3f));
        _ = arm;
        // The holder stays unrotated because the tilt sits on the Disc and Hub pieces. Its z axis
        // therefore matches the robot's forward axis, and turning robot.saw about it carries both
        // pieces round.
        var saw = BuildingParts.Child(root, "Saw");
        saw.Transform.LocalPosition = new Vector3(0f, 0.48f, 0.78f);
        // The cylinder stands along y, so 90 degrees about x lays its axis along z. The disc is
        // 0.68 across and centred 0.48 up, which leaves 0.14 between its lower edge and the
        // ground.
        var disc = Piece(saw, "Disc", MeshLibrary.Cylinder(10), sawMaterial.Value, Vector3.Zero,
            new Vector3(RobotTuning.SawRadius * 2f, 0.05f, RobotTuning.SawRadius * 2f), Rotation.Euler(90f, 0f, 0f));
        _ = disc;
        Piece(saw, "Hub", MeshLibrary.Cylinder(6), trim.Value, Vector3.Zero, new Vector3(0.14f, 0.08f, 0.14f), Rotation.Euler(90f, 0f, 0f));
        robot.saw = saw.Transform;

        var dust = ParticleTemplates.MiningDust(root.Transform);
        dust.Radius = 0.25f;
        dust.RateOverTime = 10f;
        robot.miningParticles = dust;
        return root;
    }

    /// <summary>The gas robot: the same body in the gas colour with a hose nozzle in front, and no saw.</summary>
    private static GameObject BuildGas()
    {
        var root = new GameObject("RobotV2Gas");
        var robot = root.AddComponent<RobotV2Gas>();
        robot.unloadingInterval = RobotTuning.UnloadingInterval;
        BuildChassis(root, robot, gasBody.Value);
        // Spans z 0.5 to 0.74, so its rear end is sunk 0.025 into the hull, whose front face is at
        // 0.525, and no gap shows.
        Piece(root, "Nozzle", MeshLibrary.Cylinder(8), trim.Value, new Vector3(0f, 0.5f, 0.62f), new Vector3(0.16f, 0.24f, 0.16f), Rotation.Euler(90f, 0f, 0f));
        Piece(root, "Valve", MeshLibrary.Sphere(1), eye.Value, new Vector3(0f, 0.5f, 0.76f), new Vector3(0.14f));
        return root;
    }

    /// <summary>The body, the wheels, the eyes, the agent and the trunk every robot has.</summary>
    public static void BuildChassis(GameObject root, Robot robot, Material bodyMaterial)
    {
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = RobotTuning.Speed;
        agent.Acceleration = RobotTuning.Acceleration;
        agent.AngularSpeed = RobotTuning.AngularSpeed;
        agent.Radius = RobotTuning.AgentRadius;
        agent.Height = 1f;
        robot.agent = agent;

        var size = RobotTuning.BodySize;
        // The centre is lifted by half the height: 0.22 + 0.21 = 0.43, giving an underside at 0.22
        // and a top at 0.64.
        var hull = Piece(root, "Body", MeshLibrary.Box(), bodyMaterial, new Vector3(0f, RobotTuning.BodyLift + size.Y * 0.5f, 0f), size);
        robot.meshRenderer = hull.GetComponent<MeshRenderer>();
        Piece(root, "Bumper", MeshLibrary.Box(), trim.Value, new Vector3(0f, RobotTuning.BodyLift + 0.08f, size.Z * 0.5f), new Vector3(size.X + 0.06f, 0.14f, 0.1f));
        // The extra 0.01 is half the eye's thickness, so its back lies flush on the hull's front
        // face and the whole eye stands proud.
        Piece(root, "EyeLeft", MeshLibrary.Box(), eye.Value, new Vector3(-0.2f, RobotTuning.BodyLift + size.Y * 0.7f, size.Z * 0.5f + 0.01f), new Vector3(0.14f, 0.08f, 0.02f));
        Piece(root, "EyeRight", MeshLibrary.Box(), eye.Value, new Vector3(0.2f, RobotTuning.BodyLift + size.Y * 0.7f, size.Z * 0.5f + 0.01f), new Vector3(0.14f, 0.08f, 0.02f));

        var wheels = new List<Transform>();
        // Half the hull plus half a wheel, 0.4 + 0.07 = 0.47, puts the tyre's inner face against
        // the hull's side.
        float x = size.X * 0.5f + RobotTuning.WheelWidth * 0.5f;
        float z = size.Z * 0.32f;
        foreach (var (wx, wz) in new[] { (-x, z), (x, z), (-x, -z), (x, -z) })
        {
            // Each hub sits one wheel radius up so the tyre touches the ground at y 0. The tyre's
            // own 90 degree turn is on the child piece, leaving the hub's axes aligned with the
            // robot's.
            var hub = BuildingParts.Child(root, "Wheel");
            hub.Transform.LocalPosition = new Vector3(wx, RobotTuning.WheelRadius, wz);
            Piece(hub, "Tyre", MeshLibrary.Cylinder(8), wheel.Value, Vector3.Zero,
                new Vector3(RobotTuning.WheelRadius * 2f, RobotTuning.WheelWidth, RobotTuning.WheelRadius * 2f), Rotation.Euler(0f, 0f, 90f));
            // Sticks out 0.01 past the tyre on both sides, so it can be seen and shows the wheel
            // turning.
            Piece(hub, "Spoke", MeshLibrary.Box(), trim.Value, Vector3.Zero, new Vector3(RobotTuning.WheelWidth + 0.02f, RobotTuning.WheelRadius * 1.6f, 0.06f));
            wheels.Add(hub.Transform);
        }
        var rolling = root.AddComponent<RobotWheels>();
        rolling.wheels = wheels.ToArray();
        rolling.radius = RobotTuning.WheelRadius;

        // The trunk: a tray on the back, the items stacked on it.
        Piece(root, "Tray", MeshLibrary.Box(), trim.Value, new Vector3(0f, RobotTuning.BodyLift + size.Y + 0.02f, -0.2f), new Vector3(size.X - 0.1f, 0.04f, 0.6f));
        // The backpack goes on its own child, so its origin is TrunkOrigin, just above the tray,
        // instead of the robot's root.
        var trunk = BuildingParts.Child(root, "Trunk");
        trunk.Transform.LocalPosition = RobotTuning.TrunkOrigin;
        var backpack = trunk.AddComponent<Backpack>();
        backpack.widthCount = RobotTuning.TrunkWidth;
        backpack.depthCount = RobotTuning.TrunkDepth;
        backpack.heightCount = RobotTuning.TrunkHeight;
        backpack.widthSpacing = ItemTuning.BackpackWidthSpacing;
        backpack.heightSpacing = ItemTuning.BackpackHeightSpacing;
        backpack.depthSpacing = ItemTuning.BackpackDepthSpacing;
        backpack.initialMaxCount = RobotTuning.TrunkMaxCount;
        robot.backpack = backpack;
    }
}
