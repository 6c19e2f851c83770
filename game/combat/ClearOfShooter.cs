using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Combat;

/// <summary>
/// Lets a player's shot leave the form that fired it: from its copy at the muzzle until it is clear of the form's
/// body, the shot and its spark pass through that body instead of ending on it. Once clear, the shot meets the form
/// like anything else, so a shot that comes back at the player still hurts as the hit rules say.
/// </summary>
public sealed class ClearOfShooter : Component
{
    /// <summary>Gap the shot's box must keep from the form's body boxes to count as clear.</summary>
    public const float Margin = 0.05f;

    // Lists kept on the component, with room for a shot's own colliders and sparks from the start: a pooled shot
    // fires again and again without making new ones.
    private readonly List<Collider> _mine = new(4);
    private readonly List<ParticleHitEmitter> _sparks = new(4);

    // The form's body as the form keeps it (it does not change while its shots leave): a copy of it in every shot
    // grew a list of hundreds of colliders at each shot's first flight.
    private IReadOnlyList<Collider> _theirs = Array.Empty<Collider>();
    private static readonly Predicate<Collider> IsTrigger = static c => c.IsTrigger;
    private PhysicsWorld? _world;

    /// <summary>True while the shot is still passing out of the form that fired it.</summary>
    public bool IsLeaving => _theirs.Count > 0;

    /// <summary>Called by the form right after the shot is copied at its muzzle: <paramref name="body"/> are the form's
    /// solid colliders under <paramref name="form"/>, a list the form keeps as it is (the shot reads it until clear).</summary>
    public void Leave(Transform form, IReadOnlyList<Collider> body)
    {
        ArgumentNullException.ThrowIfNull(form);
        ArgumentNullException.ThrowIfNull(body);
        Restore();
        _world = PhysicsWorld.Of(gameObject.Scene);
        GetComponentsInChildren(_mine, includeInactive: true);
        _mine.RemoveAll(IsTrigger);
        _theirs = body;
        // By index: the list comes as an interface, whose enumerator would be boxed at every shot.
        for (int i = 0; i < body.Count; i++)
        {
            var theirs = body[i];
            foreach (var mine in _mine)
            {
                _world.IgnoreCollision(mine, theirs);
            }
        }
        // A spark cannot hurt the player by the rules, so it may pass over the form for all of its short flight.
        GetComponentsInChildren(_sparks, includeInactive: true);
        foreach (var spark in _sparks)
        {
            spark.passOver = form;
        }
        _sparks.Clear();
    }

    protected override void FixedUpdate()
    {
        if (IsLeaving && Clear())
        {
            Restore();
        }
    }

    protected override void OnDisable() => Restore();

    private bool Clear()
    {
        foreach (var mine in _mine)
        {
            var (a0, a1) = mine.bounds;
            for (int i = 0; i < _theirs.Count; i++)
            {
                var (b0, b1) = _theirs[i].bounds;
                if (a0.X < b1.X + Margin && a1.X > b0.X - Margin && a0.Y < b1.Y + Margin && a1.Y > b0.Y - Margin
                    && a0.Z < b1.Z + Margin && a1.Z > b0.Z - Margin)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private void Restore()
    {
        if (_world is not null)
        {
            for (int i = 0; i < _theirs.Count; i++)
            {
                var theirs = _theirs[i];
                foreach (var mine in _mine)
                {
                    _world.IgnoreCollision(mine, theirs, ignore: false);
                }
            }
        }
        _mine.Clear();
        _theirs = Array.Empty<Collider>();
    }
}
