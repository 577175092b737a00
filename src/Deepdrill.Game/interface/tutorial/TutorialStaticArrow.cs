using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Interface;

/// <summary>A standing arrow over a spot of the level, bobbing; it is only ever shown or hidden.</summary>
public sealed class TutorialStaticArrow : Component
{
    public float autoDestroyMinDistance = 2f;
    /// <summary>The part that bobs.</summary>
    public Transform? model;
    public float bobHeight = 0.25f;
    public float bobSpeed = 4f;

    private Vector3 modelRest;

    public bool IsHidden => !GameObject.ActiveSelf;

    protected override void Awake()
    {
        if (model != null) modelRest = model.LocalPosition;
    }

    protected override void Update()
    {
        if (model != null) model.LocalPosition = modelRest + new Vector3(0f, bobHeight * MathF.Sin(Time.Now * bobSpeed), 0f);
    }

    public void Show()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void Hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}
