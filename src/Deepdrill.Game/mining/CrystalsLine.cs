using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Mining;

/// <summary>
/// A row of crystals with two gas vents and two dark cracks in the ground. A gas plant built on
/// the line closes the vent nearest to it. The cracks are cut into the ground by the level (its
/// holes 2 and 3); either vent may be missing.
/// </summary>
public sealed class CrystalsLine : Component
{
    public GameObject? gas01;
    public GameObject? gas02;
    public MeshRenderer? crackRenderer01;
    public MeshRenderer? crackRenderer02;

    public MeshRenderer? CrackRenderer01 => crackRenderer01;
    public MeshRenderer? CrackRenderer02 => crackRenderer02;

    public void ShowGas(int number) => Vent(number)?.SetActive(true);

    public void HideGas(int number) => Vent(number)?.SetActive(false);

    /// <summary>Hides the only vent, or of two the one nearer to <paramref name="point"/> (vent 2 on a tie).</summary>
    public void HideClosestGas(Vector3 point)
    {
        if (gas01 != null && gas02 != null) Closest(point).SetActive(false);
        else (gas01 ?? gas02)?.SetActive(false);
    }

    /// <summary>Shows the nearer of two vents (vent 2 on a tie); with one vent or none, nothing.</summary>
    public void ShowClosestGas(Vector3 point)
    {
        if (gas01 != null && gas02 != null) Closest(point).SetActive(true);
    }

    private GameObject Closest(Vector3 point)
        => Vector3.DistanceSquared(gas01!.Transform.Position, point) < Vector3.DistanceSquared(gas02!.Transform.Position, point) ? gas01 : gas02!;

    private GameObject? Vent(int number) => number switch
    {
        1 => gas01,
        2 => gas02,
        _ => null,
    };
}
