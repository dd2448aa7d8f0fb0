using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>One pool entry: the template copied and how many copies are made in advance.</summary>
public struct Pool
{
    public GameObject template;
    public int buffer;

    public Pool(GameObject template, int buffer)
    {
        this.template = template;
        this.buffer = buffer;
    }
}

/// <summary>
/// Ready-made copies of the scene's templates, handed out by name. A copy is free while inactive; its user gives
/// it back by deactivating it. Every copy bears exactly its template's name.
/// </summary>
public sealed class ObjectPooler : Component
{
    public static ObjectPooler? Instance;

    public Pool[] ObjectTemplates = [];

    private GameObject _containerObject = null!;
    private List<GameObject>[] _pooledObjects = [];

    static ObjectPooler() => ProgramState.OnReset(static () => Instance = null);

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        _containerObject = new GameObject(ObjectNames.ObjectPool);
        _pooledObjects = new List<GameObject>[ObjectTemplates.Length];
        for (int i = 0; i < ObjectTemplates.Length; i++)
        {
            _pooledObjects[i] = [];
            Pool entry = ObjectTemplates[i];
            for (int n = 0; n < entry.buffer; n++)
            {
                GameObject copy = GameObject.Instantiate(entry.template);
                copy.Name = entry.template.Name;
                copy.SetActive(false);
                PoolObject(copy);
            }
        }
    }

    /// <summary>A free copy of the entry named <paramref name="name"/> (not activated), a new one when all are in use, or none.</summary>
    public GameObject? GetPooledObject(string name)
    {
        int index = EntryIndex(name);
        if (index < 0)
        {
            return null;
        }
        List<GameObject> list = _pooledObjects[index];
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].ActiveInHierarchy)
            {
                return list[i];
            }
        }
        GameObject template = ObjectTemplates[index].template;
        GameObject copy = GameObject.Instantiate(template);
        copy.Name = template.Name;
        PoolObject(copy);
        return copy;
    }

    /// <summary>Registers an object with every entry of the same name, under the pool's container.</summary>
    public void PoolObject(GameObject obj)
    {
        for (int i = 0; i < ObjectTemplates.Length; i++)
        {
            if (ObjectTemplates[i].template.Name == obj.Name)
            {
                obj.Transform.SetParent(_containerObject.Transform, worldPositionStays: true);
                _pooledObjects[i].Add(obj);
            }
        }
    }

    public void InstantiatePooled(string objectName, out GameObject? obj) => obj = Take(objectName, null, null);

    public void InstantiatePooled(string objectName, Vector3 position) => Take(objectName, position, null);

    public void InstantiatePooled(string objectName, Vector3 position, out GameObject? obj) => obj = Take(objectName, position, null);

    public void InstantiatePooled(string objectName, Vector3 position, Vector3 rotation) => Take(objectName, position, rotation);

    public void InstantiatePooled(string objectName, Vector3 position, Vector3 rotation, out GameObject? obj) => obj = Take(objectName, position, rotation);

    private GameObject? Take(string objectName, Vector3? position, Vector3? rotation)
    {
        GameObject? obj = GetPooledObject(objectName);
        if (obj is null)
        {
            Debug.LogError($"Object '{objectName}' is not assigned in ObjectPooler");
            return null;
        }
        if (position is { } p)
        {
            obj.Transform.Position = p;
        }
        if (rotation is { } r)
        {
            obj.Transform.EulerAngles = r;
        }
        obj.SetActive(true);
        return obj;
    }

    private int EntryIndex(string name)
    {
        for (int i = 0; i < ObjectTemplates.Length; i++)
        {
            if (string.Equals(ObjectTemplates[i].template.Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }
}
