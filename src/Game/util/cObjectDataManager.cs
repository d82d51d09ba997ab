using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// Object Pool for projectiles, effects, explosion triggers, grenades and pickups: one first-in-first-out
/// queue per kind, filled from the authored list when the game starts. Callers use
/// <c>Core.ObjectDataManager.m_Pool</c>.
/// </summary>
public class cObjectDataManager : Component
{
    /// <summary>One authored entry: which kind, which template, how many copies to make up front.</summary>
    public sealed class cObjectData
    {
        public eObjectType Type = eObjectType.NOT_SET;
        public Template? Template;
        public int PoolSize;
    }

    public List<cObjectData> m_ObjectsList = new();
    public Dictionary<eObjectType, cObjectData> m_ObjectDictionary = new();
    public cPool m_Pool = null!;

    protected override void Awake()
    {
        Core.ObjectDataManager = this;
        for (int i = 0; i < m_ObjectsList.Count; i++)
        {
            cObjectData entry = m_ObjectsList[i];
            // The first entry of a kind wins; a later one is an authoring mistake worth seeing.
            if (!m_ObjectDictionary.TryAdd(entry.Type, entry)) Log.Error("DUPLICATE ENTRY FOUND: " + entry.Type);
        }
        m_Pool = new cPool(this);
    }

    public cObjectData? GetObjectData(eObjectType type)
    {
        if (m_ObjectDictionary.TryGetValue(type, out cObjectData? data)) return data;
        Log.Warning("Object data not found: " + type);
        return m_ObjectsList.Count > 0 ? m_ObjectsList[0] : null;
    }

    public sealed class cPool
    {
        private const int KindCount = (int)eObjectType.COUNT;

        public Queue<GameObject>[] m_ObjectsPool;
        public HashSet<GameObject> m_ObjectsContainer = new();
        public cObjectDataManager m_Manager;
        public Dictionary<eObjectType, Transform> m_TypeToHolder = new();
        private bool m_Created;

        public cPool(cObjectDataManager manager)
        {
            m_Manager = manager;
            m_ObjectsPool = NewQueues();
        }

        /// <summary>True once <see cref="CreateObjectsPool"/> has filled the queues.</summary>
        public bool IsCreated => m_Created;

        /// <summary>Fills the queues from the authored list. Runs once; a second call would orphan the idle copies.</summary>
        public void CreateObjectsPool()
        {
            if (m_Created)
            {
                Log.Warning("The object pools are already created; ignoring the second request.", m_Manager);
                return;
            }
            m_Created = true;
            m_ObjectsPool = NewQueues();
            List<cObjectData> list = m_Manager.m_ObjectsList;
            for (int i = 0; i < list.Count; i++)
            {
                cObjectData entry = list[i];
                if (entry.PoolSize == 0) continue;
                if ((uint)entry.Type >= KindCount)
                {
                    Log.Error("Pool entry with an invalid kind: " + entry.Type, m_Manager);
                    continue;
                }
                Template? template = m_Manager.GetObjectData(entry.Type)?.Template;
                if (!m_TypeToHolder.TryGetValue(entry.Type, out Transform? holder))
                {
                    holder = new GameObject(entry.Type + "_Holder", m_Manager.Transform).Transform;
                    m_TypeToHolder[entry.Type] = holder;
                }
                for (int n = 0; n < entry.PoolSize; n++)
                {
                    if (template == null)
                    {
                        Log.Error("Pool object prefab not assigned: " + entry.Type, m_Manager.GameObject);
                        continue;
                    }
                    Push(template.Instantiate(holder), entry.Type);
                }
            }
        }

        /// <summary>
        /// The oldest idle copy of the kind, or a new copy when none is idle. It comes back switched off at its
        /// parent's origin: the caller places it, then switches it on.
        /// </summary>
        public GameObject? Pop(eObjectType type)
        {
            if ((uint)type >= KindCount)
            {
                Log.Error("Cannot take an object of kind " + type + " from the pool.", m_Manager);
                return null;
            }
            Queue<GameObject> queue = m_ObjectsPool[(int)type];
            while (queue.Count > 0)
            {
                GameObject idle = queue.Dequeue();
                m_ObjectsContainer.Remove(idle);
                // A copy destroyed with its parent (an effect left under a dead enemy) cannot be lent again.
                if (idle.IsAlive) return idle;
            }
            return CreateCopy(type);
        }

        public void Push(GameObject obj, eObjectType type)
        {
            if ((uint)type >= KindCount)
            {
                Log.Error("Cannot return an object of kind " + type + " to the pool: " + obj.Name, obj);
                return;
            }
            if (m_ObjectsContainer.Contains(obj))
            {
                Log.Warning("Object already in the pool! " + obj.Name, obj);
                return;
            }
            m_ObjectsContainer.Add(obj);
            if (obj.ActiveSelf) obj.SetActive(false);
            Transform t = obj.Transform;
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
            m_ObjectsPool[(int)type].Enqueue(obj);
        }

        /// <summary>Idle copies of a kind (tests and diagnostics).</summary>
        public int IdleCount(eObjectType type) => (uint)type < KindCount ? m_ObjectsPool[(int)type].Count : 0;

        private GameObject? CreateCopy(eObjectType type)
        {
            Template? template = m_Manager.GetObjectData(type)?.Template;
            if (template == null)
            {
                Log.Error("Pool object prefab not assigned: " + type, m_Manager.GameObject);
                return null;
            }
            // A kind without a holder (pool size 0, or not listed) grows under the manager itself.
            Transform parent = m_TypeToHolder.TryGetValue(type, out Transform? holder) ? holder : m_Manager.Transform;
            GameObject copy = template.Instantiate(parent);
            copy.SetActive(false);
            return copy;
        }

        private static Queue<GameObject>[] NewQueues()
        {
            var queues = new Queue<GameObject>[KindCount];
            for (int i = 0; i < KindCount; i++) queues[i] = new Queue<GameObject>();
            return queues;
        }
    }
}
