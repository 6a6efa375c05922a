using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// Makes a machine drive by the figures of the store variant chosen for its category ("SelectedPlayer" +
/// category): its top speed is the variant's (km/h), its engine torque grows with the variant's power and
/// its body weighs what the store says. The template is tuned for its category's first variant, so
/// <see cref="baseHp"/> is that variant's power.
/// </summary>
public class MachineFigures : Behaviour
{
    /// <summary>The store category of this machine.</summary>
    public int category;

    /// <summary>The power (hp) the template's <see cref="vo_VehicleController.motorTorque"/> was tuned for.</summary>
    public float baseHp = 100f;

    /// <summary>The variant applied (set when the machine wakes).</summary>
    public StoreCatalog.Variant? Applied { get; private set; }

    protected override void Awake()
    {
        if (category < 0 || category >= StoreCatalog.Categories.Length)
            return;
        var variant = StoreCatalog.Chosen(category);
        Applied = variant;
        var car = GetComponent<vo_VehicleController>();
        if (car is not null)
        {
            car.maxSpeed = variant.Speed / 3.6f;
            car.motorTorque *= variant.Hp / MathF.Max(baseHp, 1f);
        }
        if (GetComponent<Rigidbody>() is { } body)
            body.mass = variant.Weight / 1000f;
    }
}
