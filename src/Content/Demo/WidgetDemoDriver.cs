/*
 * Animates the widget page from one running clock, except for the coin counter, which pays out a
 * bonus that Poke adds to.
 */
using Holdout.Engine;
using UiImage = Holdout.Engine.Image;

namespace Holdout.Content.Demo;

/// <summary>Keeps the demo page alive: the bars move, the coins count up, the hint hand bobs, buttons answer.</summary>
public sealed class WidgetDemoDriver : Component
{
    public Label Coins = null!;
    public UiImage Progress = null!;
    public Slider Hp = null!;
    public Slider HpTrail = null!;
    public UiImage Reload = null!;
    public Slider Volume = null!;
    public RectTransform Hand = null!;

    private float m_Time;
    private int m_Coins = 12450;
    private float m_Bonus;

    public void Poke() => m_Bonus += 250f;

    protected override void Start() => GetComponent<Animator>()?.SetTrigger("TransitionIn");

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        m_Time += dt;
        Progress.FillAmount = 0.35f + 0.3f * Mathf.PingPong(m_Time * 0.2f, 1f);
        float hp = 0.62f + 0.25f * MathF.Sin(m_Time * 1.3f);
        Hp.Value = hp;
        // On a drop the trail sinks towards hp at 0.35 a second; on a rise the moved value would
        // be below hp, so it jumps straight to it.
        HpTrail.Value = Mathf.MoveTowards(HpTrail.Value, hp, dt * 0.35f) < hp ? hp : Mathf.MoveTowards(HpTrail.Value, hp, dt * 0.35f);
        Reload.FillAmount = Mathf.Repeat(m_Time * 0.45f, 1f) * 0.999f + 0.001f;
        if (m_Bonus > 0f)
        {
            // Rounding up pays at least one coin a frame, so the bonus runs out: 250 left at 1/60
            // s gives 16.7, paid as 17.
            int step = (int)MathF.Ceiling(m_Bonus * dt * 4f);
            m_Coins += step;
            m_Bonus = MathF.Max(0f, m_Bonus - step);
        }
        Coins.SetText("{0:N0}", m_Coins);
        Hand.AnchoredPosition = new System.Numerics.Vector2(250f, 90f + 18f * MathF.Sin(m_Time * 5f));
    }
}
