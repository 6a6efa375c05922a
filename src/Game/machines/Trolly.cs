using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The simple trailer: it carries no load of its own and is how market places, harvesters and storage
/// hoppers recognise a trailer. It hitches like every towed machine but neither drives its chassis nor is
/// rescued when stuck.
/// </summary>
public class Trolly : IJointAble
{
    /// <summary>A named set of visuals on the trailer.</summary>
    [Serializable]
    public class MaterialProperty
    {
        public string Name = "";

        public Transform? parentTransforom;

        /// <summary>The child objects of <see cref="parentTransforom"/>, in child order.</summary>
        public GameObject[] Get()
        {
            if (parentTransforom is null)
                return Array.Empty<GameObject>();
            var list = new GameObject[parentTransforom.childCount];
            for (var i = 0; i < list.Length; i++)
                list[i] = parentTransforom.GetChild(i).gameObject;
            return list;
        }
    }

    public MaterialProperty[] trollyMaterials = Array.Empty<MaterialProperty>();

    /// <summary>Only arms the hitch trigger, 2 s after start.</summary>
    protected override void Start() => CoroutineHandler.DoDelay(2f, ActiveCollider);

    protected override void FixedUpdate()
    {
    }
}
