namespace Mawpole.Engine.Tweening;

/// <summary>
/// A tween of one value of type <typeparamref name="T"/> through a getter and a setter. The start
/// is the value found when the delay is over, unless <see cref="From"/> set it (and applied it) at once.
/// </summary>
public sealed class Tweener<T> : Tween
    where T : struct
{
    private readonly Func<T> m_Getter;
    private readonly Action<T> m_Setter;
    private readonly Func<T, T, float, T> m_Lerp;
    private bool m_HasFrom;

    public Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
        : base(duration)
    {
        m_Getter = getter;
        m_Setter = setter;
        m_Lerp = lerp;
        EndValue = endValue;
    }

    public T StartValue { get; private set; }

    public T EndValue { get; private set; }

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and sets it at once.</summary>
    public Tweener<T> From(T value)
    {
        StartValue = value;
        m_HasFrom = true;
        m_Setter(value);
        return this;
    }

    /// <summary>Changes the end; a running tween carries on from where it started toward the new end.</summary>
    public Tweener<T> ChangeEndValue(T value)
    {
        EndValue = value;
        return this;
    }

    protected override void Begin()
    {
        if (!m_HasFrom)
        {
            StartValue = m_Getter();
        }
    }

    protected override void Apply(float easedProgress) => m_Setter(m_Lerp(StartValue, EndValue, easedProgress));
}
