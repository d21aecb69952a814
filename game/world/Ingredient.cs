using System.Numerics;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

/// <summary>
/// Base of the player's body and of every enemy: a physics body that dies once, when one of its colliders enters a
/// trigger on the layer "Obstacle". A knife shows the shredded look, a blender hides the intact one.
/// </summary>
public class Ingredient : Component
{
    /// <summary>The ingredient's rigid body (first on its object or descendants), found on creation.</summary>
    public RigidBody? rb;

    /// <summary>Local Euler angles (degrees) on creation.</summary>
    public Vector3 initialRotation;

    /// <summary>The shredded look, normally inactive; set in the template.</summary>
    public SceneObject? shredingVisual;

    /// <summary>The intact look, normally active; set in the template.</summary>
    public SceneObject? healtyVisual;

    /// <summary>True once the ingredient died.</summary>
    public bool isDead;

    /// <summary>The hazard it died in (null for a plain obstacle trigger or while alive).</summary>
    public Obstacle? KilledBy { get; private set; }

    /// <summary>Marks the ingredient dead (once) and shows the look of the hazard that killed it.</summary>
    public virtual void Die(Obstacle? obstacle)
    {
        if (isDead)
        {
            return;
        }

        isDead = true;
        KilledBy = obstacle;
        if (obstacle is Knife)
        {
            healtyVisual?.SetActive(false);
            shredingVisual?.SetActive(true);
        }
        else if (obstacle is Blender)
        {
            healtyVisual?.SetActive(false);
        }
    }

    /// <summary>A trigger contact of the ingredient's colliders began: a trigger on the layer "Obstacle" kills.</summary>
    public virtual void TriggerContactBegan(Collider other)
    {
        if (other.Object.Layer == GameLayers.Obstacle)
        {
            Die(other.Object.GetComponent<Obstacle>());
        }
    }

    protected override void OnCreate()
    {
        rb = Object.GetComponentInChildren<RigidBody>(includeInactive: true);
        initialRotation = Transform.LocalEulerAngles;
    }

    protected sealed override void OnTriggerBegin(Collider other)
    {
        // Only contacts of this ingredient's own colliders count (a loose piece with its own body reports to itself).
        TriggerContactBegan(other);
    }

    /// <summary>Clears what <see cref="Die"/> remembered (used when a body is made whole again).</summary>
    protected void ClearKiller() => KilledBy = null;
}
