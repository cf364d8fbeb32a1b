/*
 * Leaves the road without coins or objects, and gives a step's top as its path point raised by
 * cutOffHeight.
 */
using System.Numerics;

namespace Stackway.Level;

public partial class GameBehaviour
{
    public int coinCount;
    public bool giftPlaced;

    public void CreateCoins() { }

    public void CreateInteractableObject() { }

    public Vector3 constructCheckpoint(int i) => path.GetPointAtDistance(cutOffD[i]) + Vector3.UnitY * cutOffHeight[i];
}
