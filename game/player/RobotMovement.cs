using System.Numerics;
using Ironshift.Game.Level;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Player;

/// <summary>
/// Walks and turns the robot from the movement axes (the on-screen joystick, WASD or the arrows, the left stick):
/// the horizontal axis turns it about its own vertical axis, the vertical axis walks it forward or back. The follow
/// camera keeps behind the robot's heading, so pushing the stick up always walks away from the camera. Moves through
/// the object's character controller, so walls stop it and kerbs are stepped; stands still while a transformation
/// runs, after the game is over, and whenever game time stands still.
/// </summary>
public sealed class RobotMovement : Component
{
    public const float DefaultWalkSpeed = 7f;
    public const float DefaultBackSpeed = 4f;
    public const float DefaultTurnSpeed = 120f;
    private const float Gravity = 25f;
    private const float GroundedFallSpeed = 2f;

    /// <summary>Units per second walking forward at full stick.</summary>
    public float walkSpeed = DefaultWalkSpeed;

    /// <summary>Units per second walking backward at full stick.</summary>
    public float backSpeed = DefaultBackSpeed;

    /// <summary>Degrees per second turning at full stick.</summary>
    public float turnSpeed = DefaultTurnSpeed;

    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";

    private CharacterController? _controller;
    private Animator? _animator;
    private InputSystem? _input;
    private float _fallSpeed;

    protected override void Start()
    {
        _controller = GetComponent<CharacterController>();
        _animator = GetComponent<Animator>();
        _input = InputSystem.Of(Engine);
        if (_controller is null)
        {
            Log.Warning($"'{name}' has no character controller; RobotMovement cannot walk it");
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_controller is null || _input is null || dt <= 0f)
        {
            return;
        }
        // Only this scene's level controller counts; the class-wide handle may still name one from an earlier scene.
        var gm = GameManager.instance;
        bool frozen = gm is not null && gm.IsAlive && gm.Engine == Engine && (gm.gameOver || gm.isTransforming);
        float h = frozen ? 0f : _input.GetAxis(horizontalAxis);
        float v = frozen ? 0f : _input.GetAxis(verticalAxis);

        if (h != 0f)
        {
            transform.Rotate(new Vector3(0f, h * turnSpeed * dt, 0f), world: true);
        }
        float speed = v >= 0f ? walkSpeed : backSpeed;
        var flat = transform.Forward;
        flat.Y = 0f;
        var step = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) * (v * speed * dt) : Vector3.Zero;

        // A small constant pull keeps the controller pressed onto the ground, so slopes down do not make it hop.
        _fallSpeed = _controller.isGrounded ? GroundedFallSpeed : _fallSpeed + Gravity * dt;
        step.Y = -_fallSpeed * dt;
        _controller.Move(step);

        _animator?.SetFloat("Walk", v);
    }
}
