using Tovenrik.Runtime.Particles;

namespace KitchenFling.Game.World;

/// <summary>
/// The player's body: an ingredient that announces its death and falls apart into loose <see cref="Piece"/>s.
/// </summary>
public sealed class Brokoli : Ingredient
{
    /// <summary>The body's loose parts, set in the template.</summary>
    public List<Piece> allPieces = new();

    /// <summary>The trail drawn behind the flying body, set in the template.</summary>
    public ParticleEmitter? trail;

    /// <summary>Raised once per death.</summary>
    public event Action? BrokoliDied;

    /// <summary>Dies once: the base look change, then <see cref="BrokoliDied"/>, then every piece falls free.</summary>
    public override void Die(Obstacle? obstacle)
    {
        if (isDead)
        {
            return;
        }

        base.Die(obstacle);
        BrokoliDied?.Invoke();
        for (var i = 0; i < allPieces.Count; i++)
        {
            allPieces[i].GetFree();
        }
    }

    /// <summary>Makes the body whole and alive: pieces back in place, intact look on, shredded look off, trail cleared.</summary>
    public void ResetBrokoli()
    {
        isDead = false;
        ClearKiller();
        for (var i = 0; i < allPieces.Count; i++)
        {
            allPieces[i].ResetPiece();
        }

        healtyVisual?.SetActive(true);
        shredingVisual?.SetActive(false);
        trail?.Clear();
    }
}
