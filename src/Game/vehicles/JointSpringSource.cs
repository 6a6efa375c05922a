namespace Furrow.Game;

/// <summary>
/// The suspension spring of a <see cref="vo_WheelCollider"/>. With masses in tonnes the spring is in kN per
/// metre of compression and the damper in kN per m/s of compression speed.
/// </summary>
public struct JointSpringSource
{
    public float m_spring;
    public float m_damper;
    public float m_targetPosition;

    /// <summary>Force per metre of compression, zero or more.</summary>
    public float Spring
    {
        readonly get => m_spring;
        set => m_spring = MathF.Max(0f, value);
    }

    /// <summary>Force per m/s of compression speed, zero or more.</summary>
    public float Damper
    {
        readonly get => m_damper;
        set => m_damper = MathF.Max(0f, value);
    }

    /// <summary>Share of the travel (0..1) at which the spring gives no force.</summary>
    public float TargetPosition
    {
        readonly get => m_targetPosition;
        set => m_targetPosition = Math.Clamp(value, 0f, 1f);
    }
}
