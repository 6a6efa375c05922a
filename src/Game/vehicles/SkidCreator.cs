using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Leaves a tyre track on field ground: sits on a wheel object and, every fifth fixed step while
/// <see cref="isCreate"/> is set, looks 5 m straight down for the ground object named "Fields" and hands a
/// mark at the contact point to the scene's <see cref="SkidMarks"/>. Consecutive marks join into one strip;
/// a step that finds no field (the wheel crossed a road, or was lifted) ends the strip, so the next mark on a
/// field starts a new one instead of drawing a band over the road in between.
/// </summary>
public class SkidCreator : Behaviour
{
    /// <summary>The object whose hit means field ground.</summary>
    public const string FieldsName = "Fields";

    /// <summary>Fixed steps per attempt.</summary>
    public const int StepsPerMark = 5;

    /// <summary>How far down the ground is looked for, metres.</summary>
    public const float RayLength = 5f;

    private WheelCollider? _wheelCollider;

    /// <summary>The scene's mark renderer: found when the wheel starts (none in the scene: no marks).</summary>
    [NonSerialized]
    public SkidMarks? skit;

    private int lastSkidmark = -1;

    private float delay;

    /// <summary>Marks are made only while this is set.</summary>
    public bool isCreate;

    // The machine's body, passed through by the ray (a wheel sits inside its own fenders and solids).
    private Rigidbody? _body;

    /// <summary>The engine wheel on the same object, taken the first time it is read.</summary>
    public WheelCollider? wheelCollider => _wheelCollider ??= GetComponent<WheelCollider>();

    /// <summary>The index of the last mark of the current strip, −1 when the next mark starts one.</summary>
    public int LastMark => lastSkidmark;

    protected override void Start()
    {
        _body = GetComponentInParent<Rigidbody>();
        FindRenderer();
    }

    private void FindRenderer()
    {
        if (!EngineObject.Alive(skit))
            skit = FindObjectOfType<SkidMarks>();
    }

    protected override void FixedUpdate()
    {
        if (!isCreate)
            return;
        delay += 1f;
        if (delay < StepsPerMark)
            return;
        delay = 0f;
        // Tile volumes over the field are triggers: look through them to the ground itself.
        if (!Physics.Raycast(transform.position, -Vector3.UnitY, out var hit, RayLength, Physics.DefaultRaycastLayers,
                QueryTriggerInteraction.Ignore, EngineObject.Alive(_body) ? _body : null)
            || hit.collider is null || hit.collider.gameObject.name != FieldsName)
        {
            lastSkidmark = -1;
            return;
        }
        if (skit is null || !skit.IsAlive)
        {
            // A renderer made after this wheel started (the scene still building) is taken up here.
            FindRenderer();
            if (skit is null || !skit.IsAlive)
                return;
        }
        lastSkidmark = skit.AddSkidMark(hit.point, hit.normal, 1f, lastSkidmark);
    }
}
