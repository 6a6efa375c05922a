using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A grazing animal: idles in one of three idle variants, and every 3 seconds while idle decides again;
/// one decision in four walks it at 2 m/s to a random waypoint (a child of <see cref="WayPointMananger"/>).
/// Meeting another animal's volume (tagged "Cow") stops it and makes it decide at once. Its animator's
/// "Speed" parameter is 0, 1 or 2 while idle and 3 while walking.
/// </summary>
public sealed class AnimalController : Behaviour
{
    public const string SpeedParameter = "Speed";
    public const string AnimalTag = "Cow";

    /// <summary>Walking speed, m/s.</summary>
    public const float WalkSpeed = 2f;

    /// <summary>How close counts as arrived, m.</summary>
    public const float ArriveDistance = 0.5f;

    /// <summary>Seconds between decisions while idle.</summary>
    public const float DecisionInterval = 3f;

    /// <summary>Transform whose children are the waypoints this animal walks between.</summary>
    public Transform? WayPointMananger;

    /// <summary>Seed of this animal's decisions (0: taken from its name, so every run of a scene repeats).</summary>
    public int seed;

    private Transform[] WayPoints = Array.Empty<Transform>();
    private Animator? anim;
    private float AnimSpeed;
    private int currentwaypoint;
    private int Decision;
    private float Delaytime = DecisionInterval;
    private bool isMove;
    private Random? _random;

    /// <summary>Walking towards <see cref="CurrentWaypoint"/>.</summary>
    public bool IsWalking => isMove;

    /// <summary>The value last written to the animator's "Speed".</summary>
    public float Speed => AnimSpeed;

    /// <summary>The last decision, 0..3.</summary>
    public int LastDecision => Decision;

    public Transform? CurrentWaypoint => currentwaypoint < WayPoints.Length ? WayPoints[currentwaypoint] : null;

    /// <summary>Replaces the random source of the decisions (tests choose what the animal decides).</summary>
    public void UseRandom(Random random) => _random = random;

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        _random ??= new Random(seed != 0 ? seed : StableHash(gameObject.name));
    }

    protected override void Update()
    {
        if (WayPointMananger is null || !WayPointMananger.IsAlive)
            return;
        if (WayPoints.Length == 0)
            CollectWaypoints();
        anim?.SetFloat(SpeedParameter, AnimSpeed);
        if (isMove)
            Walk(Time.deltaTime);
        Delaytime -= Time.deltaTime;
        if (Delaytime > 0f)
            return;
        Delaytime = DecisionInterval;
        if (!isMove)
            Decide();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(AnimalTag) || WayPointMananger is null)
            return;
        isMove = false;
        Decide();
    }

    private void CollectWaypoints()
    {
        var m = WayPointMananger!;
        WayPoints = new Transform[m.childCount];
        for (var i = 0; i < WayPoints.Length; i++)
            WayPoints[i] = m.GetChild(i);
    }

    private void Walk(float dt)
    {
        if (currentwaypoint >= WayPoints.Length)
        {
            isMove = false;
            return;
        }
        var here = transform.position;
        var target = WayPoints[currentwaypoint].position;
        var to = target - here;
        var distance = to.Length();
        if (distance <= ArriveDistance)
        {
            isMove = false;
            AnimSpeed = 0f;
            return;
        }
        var step = MathF.Min(WalkSpeed * dt, distance);
        transform.position = here + to / distance * step;
        var flat = new Vector3(to.X, 0f, to.Z);
        if (flat.LengthSquared() > 1e-6f)
            transform.rotation = Rotation.LookRotation(flat);
    }

    private void Decide()
    {
        _random ??= new Random(StableHash(gameObject.name));
        Decision = _random.Next(4);
        AnimSpeed = Decision;
        if (Decision != 3 || WayPoints.Length == 0)
            return;
        currentwaypoint = _random.Next(WayPoints.Length);
        isMove = true;
    }

    /// <summary>FNV-1a of the name: string hash codes change from run to run, this does not.</summary>
    private static int StableHash(string text)
    {
        var h = 2166136261u;
        foreach (var c in text)
            h = (h ^ c) * 16777619u;
        return (int)(h & 0x7fffffff) | 1;
    }
}
