/*
 * Builds the three object trees of the player's side (input, player with miner, camera rig) and
 * wires their components together by assigning fields directly. Each Build method creates one
 * whole tree and returns its root; the templates wrap these methods, and Spawn runs them and
 * gathers the components callers need into a PlayerRig. The player has to exist before the rig,
 * because the rig is built around the character's transform. Numbers come from PlayerTuning and
 * CameraTuning, while the miner's shape and motion come from MinerModel and MinerAnimations.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;
using Deepdrill.Game.Backpacks;

namespace Deepdrill.Game.Player;

/// <summary>The pieces <see cref="PlayerTemplates.Spawn"/> put into the scene.</summary>
public sealed record PlayerRig(
    PlayerController Player,
    Character Character,
    CameraController CameraController,
    CameraComponent Camera,
    InputController Input,
    InputJoyStick Joystick,
    JoystickUI JoystickView);

/// <summary>
/// The templates of the player's side of the scene: the input (touch queries, the joystick and its
/// ring and knob), the player with the miner, and the camera rig. <see cref="Spawn"/> puts all three
/// into the current scene in the order their per-frame work needs: input first, so the touch latch
/// is settled before anyone reads it.
/// </summary>
public static class PlayerTemplates
{
    /// <summary>
    /// Set on both the Character object and its collider child, so a tag test matches whichever of
    /// the two it is given.
    /// </summary>
    public const string PlayerTag = "Player";
    public const string ColliderName = "Collider";

    public static readonly Template Input = new("PlayerInput", BuildInput);
    public static readonly Template Player = new("Player", BuildPlayer);
    /// <summary>A rig that follows nothing until its <see cref="CameraComponent.target"/> is set.</summary>
    public static readonly Template CameraRig = CameraRigFor(null);

    /// <summary>A rig template whose copies follow <paramref name="target"/> from the moment they wake.</summary>
    public static Template CameraRigFor(Transform? target) => new("CameraRig", () => BuildCameraRig(target));

    /// <summary>Spawns input, player and camera rig; the miner stands at <paramref name="position"/> facing <paramref name="yaw"/> degrees.</summary>
    public static PlayerRig Spawn(Vector3 position, float yaw = 0f)
    {
        var inputRoot = Input.Spawn();
        var playerRoot = Player.Spawn();
        var player = playerRoot.GetComponent<PlayerController>()!;
        // Relies on BuildPlayer having put PlayerController on the root and assigned its player
        // field; moving either one makes this a null reference.
        var character = player.player!;
        character.Warp(position);
        // LookAt takes a direction, so the yaw is turned into one by rotating +Z, the way the
        // model faces: a yaw of 0 gives +Z itself. With no Movement the turn is skipped.
        character.Movement?.LookAt(Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw, 0f)));

        // Uses a new template bound to this character, since the shared CameraRig has a null
        // target. The start position uses the same offset the rig receives in BuildCameraRig, so
        // it begins where its follow offset places it.
        var rigRoot = CameraRigFor(character.Transform).Spawn(position + CameraTuning.PositionOffset, CameraTuning.RigRotation);
        return new PlayerRig(
            player,
            character,
            rigRoot.GetComponent<CameraController>()!,
            rigRoot.GetComponent<CameraComponent>()!,
            inputRoot.GetComponent<InputController>()!,
            inputRoot.GetComponent<InputJoyStick>()!,
            inputRoot.GetComponentInChildren<JoystickUI>(true)!);
    }

    // ---- input ----

    private static GameObject BuildInput()
    {
        var root = new GameObject("PlayerInput");
        // The keys' virtual finger is in place before anything reads the touches.
        root.AddComponent<KeyboardJoystick>();
        root.AddComponent<InputController>();
        root.AddComponent<CustomStandaloneInputModule>();
        var stick = root.AddComponent<InputJoyStick>();
        stick.radius = PlayerTuning.JoystickRadius;
        stick.camZ = PlayerTuning.JoystickCamZ;
        stick.fixedInitialPosition = PlayerTuning.JoystickFixedOrigin;
        stick.smoothness = PlayerTuning.JoystickSmoothness;

        var canvasRect = Ui.CreateRect("JoystickCanvas", root.Transform);
        var canvas = canvasRect.GameObject.AddComponent<Canvas>();
        // Keeps canvas units equal to screen pixels, so the ring and knob sizes below do not scale
        // with the resolution.
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.SortOrder = PlayerTuning.JoystickCanvasSortOrder;

        // The ring is 100 wide and the knob 40, so a centred knob has (100 - 40) / 2 = 30 to
        // travel before its edge meets the ring's. Neither image is a raycast target, so they
        // don't catch the touches made over them.
        var ring = Ui.CreateImage("Outline", canvasRect, PlayerTuning.JoystickRingColor, new Vector2(100f, 100f), ImageShape.Ring);
        ring.RaycastTarget = false;
        var knob = Ui.CreateImage("Point", canvasRect, PlayerTuning.JoystickKnobColor, new Vector2(40f, 40f), ImageShape.Circle);
        knob.RaycastTarget = false;

        // The view sits on the canvas child, not the input root, which is why Spawn has to search
        // the children for it.
        var view = canvasRect.GameObject.AddComponent<JoystickUI>();
        view.outline = ring;
        view.point = knob;
        view.radius = PlayerTuning.JoystickViewRadius;
        view.z = PlayerTuning.JoystickViewZ;
        return root;
    }

    // ---- the player and the miner ----

    private static GameObject BuildPlayer()
    {
        var root = new GameObject("Player");
        var controller = root.AddComponent<PlayerController>();
        controller.hitTextOffset = PlayerTuning.GoldTextOffset;
        controller.hitTextRadnomScale = PlayerTuning.GoldTextSpread;

        // Physics, movement and visuals all go on this child; the root above it holds just the
        // PlayerController.
        var go = new GameObject("Character");
        go.Tag = PlayerTag;
        go.Transform.SetParent(root.Transform, false);
        var character = go.AddComponent<Character>();
        character.pickaxeDamagePricePerLevel = PlayerTuning.PickaxePricePerLevel;
        character.jarCapacityPricePerLevel = PlayerTuning.BackpackPricePerLevel;
        character.jarCapacityPerLevel = PlayerTuning.BackpackPlacesPerLevel;
        var movement = go.AddComponent<CharacterMovement>();
        var view = go.AddComponent<CharacterView>();
        var body = go.AddComponent<Rigidbody>();
        var agent = go.AddComponent<NavMeshAgent>();
        controller.player = character;
        character.characterMovement = movement;
        character.characterView = view;

        body.Mass = PlayerTuning.BodyMass;
        // Keeps collisions from tipping the capsule over.
        body.FreezeRotation = true;
        // The agent shares this object with a Rigidbody, and an enabled agent would move the same
        // transform, so it starts switched off. Its settings are filled in regardless, ready for
        // when it is enabled.
        agent.Enabled = false;
        agent.Speed = PlayerTuning.AgentSpeed;
        agent.Acceleration = PlayerTuning.AgentAcceleration;
        agent.AngularSpeed = PlayerTuning.AgentAngularSpeed;
        // Matches the capsule's radius, so paths keep the clearance the physical body needs.
        agent.Radius = PlayerTuning.ColliderRadius;

        movement.rootCharacter = character;
        movement.charRb = body;
        movement.agent = agent;
        movement.speed = PlayerTuning.RunSpeedPerStep;
        movement.rotationOffsetY = PlayerTuning.RotationOffsetY;
        movement.rotationSmoothness = PlayerTuning.RotationSmoothness;

        // Buildings recognise the miner by this collider; the ground probe ignores it.
        var colliderGo = new GameObject(ColliderName) { Tag = PlayerTag };
        colliderGo.Transform.SetParent(go.Transform, false);
        var capsule = colliderGo.AddComponent<CapsuleCollider>();
        capsule.Radius = PlayerTuning.ColliderRadius;
        capsule.Height = PlayerTuning.ColliderHeight;
        // Half the height lifts the capsule so its bottom rests at y = 0, where the model's feet
        // stand: a height of 2 would give a centre at 1, spanning 0 to 2.
        capsule.Center = new Vector3(0f, PlayerTuning.ColliderHeight * 0.5f, 0f);

        var probeGo = new GameObject("GroundDetector");
        probeGo.Transform.SetParent(go.Transform, false);
        var probe = probeGo.AddComponent<SphereCollider>();
        // A trigger reports overlaps without pushing anything. The probe also isn't given
        // PlayerTag, unlike the capsule.
        probe.IsTrigger = true;
        probe.Radius = PlayerTuning.GroundProbeRadius;
        probe.Center = new Vector3(0f, PlayerTuning.GroundProbeHeight, 0f);
        probeGo.AddComponent<CharacterGroundDetector>().character = character;

        var model = MinerModel.Build(go.Transform, out var torso, out var itemsAnchor);
        // Has to follow MinerModel.Build, which creates the anchor on the backpack shelf.
        CharacterRigging.Equip(character, itemsAnchor);
        // The animator must sit on the model's root, because the clips address joints by paths
        // below it, such as Hips/ShoulderR; on the Character object those paths would not resolve.
        var animator = model.AddComponent<Animator>();
        animator.Controller = MinerAnimations.Controller;
        view.rootCharacter = character;
        // Parented to the character rather than the model, so the clips' bobbing and leaning don't
        // carry the tag along.
        view.backpackSizeTag = SizeTagContent.Create(go.Transform, PlayerTuning.SizeTagPosition, PlayerTuning.SizeTagSize);
        view.backpackSizeTag.GameObject.AddComponent<LookAtCamera>();
        view.charRenderer = torso;
        view.animator = animator;
        return root;
    }

    // ---- the camera rig ----

    private static GameObject BuildCameraRig(Transform? target)
    {
        var root = new GameObject("CameraRig");
        root.Transform.LocalRotation = CameraTuning.RigRotation;
        var holder = root.AddComponent<CameraController>();
        var rig = root.AddComponent<CameraComponent>();
        // Two fields share the name mainCamera: the controller's holds the CameraComponent, while
        // that component's own holds the engine Camera on the child.
        holder.mainCamera = rig;

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.SetParent(root.Transform, false);
        var camera = camGo.AddComponent<Camera>();
        camera.NearClipPlane = CameraTuning.NearClip;
        camera.FarClipPlane = CameraTuning.FarClip;
        camera.BackgroundColor = CameraTuning.Background;
        // The tuned value is converted to a vertical angle for the aspect at build time. The rig
        // gets the unconverted Fov below, so the two numbers must not be swapped.
        camera.FieldOfView = CameraComponent.VerticalFieldOfView(CameraTuning.Fov, camera.Aspect);

        rig.mainCamera = camera;
        rig.target = target;
        rig.positionOffset = CameraTuning.PositionOffset;
        rig.smoothness = CameraTuning.Smoothness;
        rig.rotationSmoothness = CameraTuning.RotationSmoothness;
        rig.lookYOffset = CameraTuning.LookYOffset;
        rig.fov = CameraTuning.Fov;
        rig.moveAtTargetTime = CameraTuning.MoveAtTargetTime;
        rig.moveAtTargetPauseDuration = CameraTuning.MoveAtTargetPauseDuration;
        rig.moveAtTargetEasingFunction = CameraTuning.MoveAtTargetEasing;
        return root;
    }
}
