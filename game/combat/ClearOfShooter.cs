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

    private readonly List<Collider> _mine = [];
    private readonly List<Collider> _theirs = [];
    private readonly List<ParticleHitEmitter> _sparks = [];
    private static readonly Predicate<Collider> IsTrigger = static c => c.IsTrigger;
    private PhysicsWorld? _world;

    /// <summary>True while the shot is still passing out of the form that fired it.</summary>
    public bool IsLeaving => _theirs.Count > 0;

    /// <summary>Called by the form right after the shot is copied at its muzzle: <paramref name="body"/> are the form's
    /// solid colliders under <paramref name="form"/>.</summary>
    public void Leave(Transform form, IReadOnlyList<Collider> body)
    {
        ArgumentNullException.ThrowIfNull(form);
        ArgumentNullException.ThrowIfNull(body);
        Restore();
        _world = PhysicsWorld.Of(gameObject.Scene);
        // Lists kept on the component: a pooled shot fires again and again without making new ones.
        GetComponentsInChildren(_mine, includeInactive: true);
        _mine.RemoveAll(IsTrigger);
        // By index: the list comes as an interface, whose enumerator would be boxed at every shot.
        for (int i = 0; i < body.Count; i++)
        {
            var theirs = body[i];
            _theirs.Add(theirs);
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
            foreach (var theirs in _theirs)
            {
                var (b0, b1) = theirs.bounds;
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
            foreach (var theirs in _theirs)
            {
                foreach (var mine in _mine)
                {
                    _world.IgnoreCollision(mine, theirs, ignore: false);
                }
            }
        }
        _mine.Clear();
        _theirs.Clear();
    }
}
