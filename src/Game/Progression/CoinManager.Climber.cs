/*
 * Counts the climber's person contacts only while this component is active, by subscribing on
 * activation and unsubscribing on deactivation.
 */
using Characters;

namespace Miscellaneous;

public partial class CoinManager
{
    /// <summary>The climber's contact classifier whose person contacts are counted.</summary>
    public CharacterCatchCollider? characterCatchCollider;

    partial void HookVictimCollide(bool add)
    {
        if (characterCatchCollider is null)
        {
            return;
        }

        if (add)
        {
            characterCatchCollider.OnVictimCollide += AddFinishPoints;
        }
        else
        {
            // Delegates compare by target and method, so this removes the handler added above.
            characterCatchCollider.OnVictimCollide -= AddFinishPoints;
        }
    }
}
