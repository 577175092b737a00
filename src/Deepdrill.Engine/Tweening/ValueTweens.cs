namespace Deepdrill.Engine.Tweening;

/// <summary>
/// Anything with an alpha a fade can drive: a group alpha, an image, a text, a sprite. When the
/// implementer is a component, its destruction kills the fade.
/// </summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>
/// Anything with a colour a tween can drive. Its alpha is the colour's alpha, so every colour target
/// can also be faded.
/// </summary>
public interface IColorTarget : IAlphaTarget
{
    Color Color { get; set; }

    float IAlphaTarget.Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}

/// <summary>A value reached through a getter and a setter, read once when the tween starts.</summary>
internal sealed class ValueTween<T> : Tweener<T> where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;

    public ValueTween(TweenMath<T> math, Func<T> getter, Action<T> setter, T end, float duration)
        : base(math, end, duration)
    {
        this.getter = getter;
        this.setter = setter;
    }

    private protected override T Read() => getter();
    private protected override void Write(T value) => setter(value);
}

internal sealed class ColorTween : Tweener<Color>
{
    private readonly IColorTarget colorTarget;

    public ColorTween(IColorTarget colorTarget, Color end, float duration) : base(ColorMath.Instance, end, duration)
        => this.colorTarget = colorTarget;

    private protected override Color Read() => colorTarget.Color;
    private protected override void Write(Color value) => colorTarget.Color = value;
}

internal sealed class AlphaTween : Tweener<float>
{
    private readonly IAlphaTarget alphaTarget;

    public AlphaTween(IAlphaTarget alphaTarget, float end, float duration) : base(FloatMath.Instance, end, duration)
        => this.alphaTarget = alphaTarget;

    private protected override float Read() => alphaTarget.Alpha;
    private protected override void Write(float value) => alphaTarget.Alpha = value;
}
