namespace Furrow.Engine;

/// <summary>
/// Surface of a collider: friction and bounce, and how they combine with the surface it touches. A collider
/// without one behaves as a default material (friction 0.6, no bounce, averaged).
/// <para>
/// The solver has one Coulomb friction coefficient per contact, used both to hold and to slow a sliding pair:
/// it is the combination of the two colliders' <see cref="dynamicFriction"/>. <see cref="staticFriction"/> is
/// kept with the material (and copied with it) but the solver does not use it separately.
/// </para>
/// Every collider keeps its own material, also when several colliders make up one rigid body or one static
/// object: each contact takes the materials of the two colliders that touch.
/// </summary>
public sealed class PhysicMaterial
{
    /// <summary>Friction of a collider with no material.</summary>
    public const float DefaultFriction = 0.6f;

    /// <summary>Rises on every change to any material, so the world can refresh the contacts that exist.</summary>
    internal static int Version;

    internal static void Changed() => Interlocked.Increment(ref Version);

    private float _dynamicFriction = DefaultFriction;
    private float _staticFriction = DefaultFriction;
    private float _bounciness;
    private PhysicMaterialCombine _frictionCombine = PhysicMaterialCombine.Average;
    private PhysicMaterialCombine _bounceCombine = PhysicMaterialCombine.Average;

    public PhysicMaterial()
    {
    }

    public PhysicMaterial(string name)
    {
        this.name = name;
    }

    /// <summary>The material colliders without one use (never changed).</summary>
    internal static readonly PhysicMaterial Default = new("Default");

    public string name { get; set; } = "";

    /// <summary>Friction coefficient while sliding (0 = ice, 1 = rubber on concrete); zero or more.</summary>
    public float dynamicFriction
    {
        get => _dynamicFriction;
        set => Set(ref _dynamicFriction, CheckFriction(value, _dynamicFriction, nameof(dynamicFriction)));
    }

    /// <summary>Friction coefficient at rest; zero or more (see the class notes).</summary>
    public float staticFriction
    {
        get => _staticFriction;
        set => Set(ref _staticFriction, CheckFriction(value, _staticFriction, nameof(staticFriction)));
    }

    /// <summary>0 (no bounce) .. 1 (no energy lost).</summary>
    public float bounciness
    {
        get => _bounciness;
        set
        {
            if (!float.IsFinite(value))
            {
                Debug.LogWarning($"{name} (PhysicMaterial): ignored a non-finite bounciness; kept {_bounciness}");
                return;
            }
            Set(ref _bounciness, Math.Clamp(value, 0f, 1f));
        }
    }

    public PhysicMaterialCombine frictionCombine
    {
        get => _frictionCombine;
        set
        {
            if (_frictionCombine == value)
                return;
            _frictionCombine = value;
            Changed();
        }
    }

    public PhysicMaterialCombine bounceCombine
    {
        get => _bounceCombine;
        set
        {
            if (_bounceCombine == value)
                return;
            _bounceCombine = value;
            Changed();
        }
    }

    /// <summary>A copy with the same values (named "NAME (Instance)").</summary>
    internal PhysicMaterial Copy() => new(name + " (Instance)")
    {
        _dynamicFriction = _dynamicFriction,
        _staticFriction = _staticFriction,
        _bounciness = _bounciness,
        _frictionCombine = _frictionCombine,
        _bounceCombine = _bounceCombine,
    };

    /// <summary>Friction coefficient of a contact between two materials.</summary>
    public static float CombineFriction(PhysicMaterial a, PhysicMaterial b) =>
        Combine(a._dynamicFriction, b._dynamicFriction, Stronger(a._frictionCombine, b._frictionCombine));

    /// <summary>Restitution of a contact between two materials (0..1).</summary>
    public static float CombineBounciness(PhysicMaterial a, PhysicMaterial b) =>
        Math.Clamp(Combine(a._bounciness, b._bounciness, Stronger(a._bounceCombine, b._bounceCombine)), 0f, 1f);

    private static PhysicMaterialCombine Stronger(PhysicMaterialCombine a, PhysicMaterialCombine b) =>
        Rank(a) >= Rank(b) ? a : b;

    private static int Rank(PhysicMaterialCombine mode) => mode switch
    {
        PhysicMaterialCombine.Minimum => 1,
        PhysicMaterialCombine.Multiply => 2,
        PhysicMaterialCombine.Maximum => 3,
        _ => 0,
    };

    private static float Combine(float a, float b, PhysicMaterialCombine mode) => mode switch
    {
        PhysicMaterialCombine.Minimum => MathF.Min(a, b),
        PhysicMaterialCombine.Multiply => a * b,
        PhysicMaterialCombine.Maximum => MathF.Max(a, b),
        _ => 0.5f * (a + b),
    };

    private static void Set(ref float field, float value)
    {
        if (field == value)
            return;
        field = value;
        Changed();
    }

    private float CheckFriction(float value, float previous, string what)
    {
        if (float.IsFinite(value) && value >= 0f)
            return value;
        Debug.LogWarning($"{name} (PhysicMaterial): {what} {value} must be zero or more; kept {previous}");
        return previous;
    }

    public override string ToString() => name;
}
