using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;

namespace Holdout.Game;

/// <summary>
/// Object Pool of the flying currency icons, living with the coin counter's page. It splits a payout into at most
/// thirty icons whose shares add up to the amount; each icon credits its share only when it lands. A payout that
/// is already credited can fly the same way for show: the counter holds its shares back until they land.
/// </summary>
public partial class cCurrencyIconPool : Component, IAwake
{
    public const int INITIAL_POOL_SIZE = 30;

    /// <summary>The icon template: a rectangle carrying <see cref="cCollectedCurrency"/>.</summary>
    public Template? m_IconTemplate;
    public cCurrencyDefinition[] m_CurrencyData = [];
    public readonly Stack<cCollectedCurrency> m_Pool = new(INITIAL_POOL_SIZE);

    /// <summary>Icons out of the pool: whose value is not credited yet, or (shown only) not counted on the counter yet.</summary>
    public readonly List<cCollectedCurrency> m_InFlight = new(INITIAL_POOL_SIZE);

    private bool m_SpawningCredited;

    public void OnAwake()
    {
        for (int i = 0; i < INITIAL_POOL_SIZE; i++)
        {
            cCollectedCurrency? icon = CreatePooledObject();
            if (icon == null) break;
            m_Pool.Push(icon);
        }
        Core.CurrencyIconPool = this;
    }

    /// <summary>A burst at a screen position in pixels (origin bottom-left).</summary>
    public void SpawnCollectablesUI(eCurrency type, int value, Vector2 position, bool singleSprite, bool useDelay) =>
        SpawnCollectables(type, value, position, singleSprite, useDelay);

    /// <summary>A burst over a point of the 3D scene, as the main camera sees it.</summary>
    public void SpawnCollectablesWorld(eCurrency type, int value, Vector3 position, bool singleSprite, bool useDelay)
    {
        Camera? camera = Camera.MainOf(GameObject.World);
        Vector2 uiScreen = UiSystem.Get(GameObject.World).ScreenSize;
        Vector2 screen;
        if (camera != null)
        {
            // Through the viewport, so the point lands on the widgets' screen whatever size the camera reports.
            Vector3 viewport = camera.WorldToViewportPoint(position);
            screen = new Vector2(viewport.X, viewport.Y) * uiScreen;
        }
        else
        {
            Core.LogWarning("No main camera to place collected currency; the burst starts at the centre of the screen.");
            screen = uiScreen * 0.5f;
        }
        SpawnCollectables(type, value, screen, singleSprite, useDelay);
    }

    /// <summary>
    /// A burst at a screen position for an amount the caller has already added to the save data: the icons fly as
    /// usual and credit nothing, and the counter shows the amount less what is still in the air.
    /// </summary>
    public void ShowCreditedUI(eCurrency type, int value, Vector2 position, bool useDelay)
    {
        m_SpawningCredited = true;
        try
        {
            SpawnCollectables(type, value, position, false, useDelay);
        }
        finally
        {
            m_SpawningCredited = false;
        }
    }

    /// <summary>The shares of shown-only icons still in the air: the counter holds them back until they land.</summary>
    public int CreditedInFlight(eCurrency type)
    {
        int total = 0;
        for (int i = 0; i < m_InFlight.Count; i++)
        {
            cCollectedCurrency icon = m_InFlight[i];
            if (icon.m_AlreadyCredited && icon.m_Type == type) total += icon.m_Value;
        }
        return total;
    }

    public void SpawnCollectables(eCurrency type, int value, Vector2 position, bool singleSprite, bool useDelay)
    {
        cCurrencyDefinition? data = GetData(type);
        if (data == null)
        {
            // Nothing to show it with: the amount still counts.
            if (!m_SpawningCredited) Core.SaveDataManager?.AddCurrency(type, value);
            return;
        }

        if (singleSprite)
        {
            SpawnIcon(data, value, position, useDelay);
        }
        else if (value < INITIAL_POOL_SIZE)
        {
            for (int i = 0; i < value; i++) SpawnIcon(data, 1, position, useDelay);
        }
        else
        {
            int share = value / INITIAL_POOL_SIZE;
            for (int i = 0; i < INITIAL_POOL_SIZE - 1; i++) SpawnIcon(data, share, position, useDelay);
            // The last icon carries the remainder, so the shares add up to the amount.
            SpawnIcon(data, share + value % INITIAL_POOL_SIZE, position, useDelay);
        }
    }

    /// <summary>An idle icon; the pool grows by one when all are flying, and keeps what it grew.</summary>
    public cCollectedCurrency? GetFromPool()
    {
        if (m_Pool.Count == 0)
        {
            cCollectedCurrency? created = CreatePooledObject();
            if (created == null) return null;
            m_Pool.Push(created);
        }
        return m_Pool.Pop();
    }

    public void ReturnToPool(cCollectedCurrency icon)
    {
        icon.GameObject.SetActive(false);
        m_InFlight.Remove(icon);
        m_Pool.Push(icon);
    }

    public cCurrencyDefinition? GetData(eCurrency type)
    {
        for (int i = 0; i < m_CurrencyData.Length; i++)
        {
            if (m_CurrencyData[i].m_Currency == type) return m_CurrencyData[i];
        }
        Core.LogError("Unable get currency data for " + type);
        return null;
    }

    public cCollectedCurrency? CreatePooledObject()
    {
        if (m_IconTemplate == null)
        {
            Core.LogError("Currency icon template not assigned: " + Name);
            return null;
        }
        GameObject copy = m_IconTemplate.Instantiate(Transform);
        copy.SetActive(false);
        cCollectedCurrency? icon = copy.GetComponent<cCollectedCurrency>();
        if (icon == null) Core.LogError("The currency icon template has no cCollectedCurrency: " + m_IconTemplate.Name);
        return icon;
    }

    /// <summary>Icons still in the air land at once when the game goes to the background, and the record is saved with them.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || m_InFlight.Count == 0) return;
        while (m_InFlight.Count > 0) m_InFlight[m_InFlight.Count - 1].Land();
        cSaveDataManager? save = Core.SaveDataManager;
        save?.SaveGame();
    }

    private void SpawnIcon(cCurrencyDefinition data, int value, Vector2 position, bool useDelay)
    {
        cCollectedCurrency? icon = GetFromPool();
        if (icon == null)
        {
            if (!m_SpawningCredited) Core.SaveDataManager?.AddCurrency(data.m_Currency, value);
            return;
        }
        m_InFlight.Add(icon);
        icon.Initialise(data.m_Currency, data.m_Icon, value, position, useDelay);
        icon.m_AlreadyCredited = m_SpawningCredited;
    }
}
