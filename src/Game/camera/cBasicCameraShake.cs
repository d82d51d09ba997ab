/*
 * Shakes a virtual camera by driving its noise gains for a limited time. TriggerCameraShake loads
 * a preset, restarts the countdown and enables the component. Update then writes the gains until
 * the time runs out, clears the amplitude and disables the component again.
 */
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>A timed shake of one virtual camera through its noise gains, with a few presets.</summary>
public class cBasicCameraShake : Component
{
    public enum eType { TARGET_HIT = 0, LAND = 1, JUMP = 2, FEVER_ACTIVATED = 3 }

    public float ShakeDuration = 0.3f;
    public float ShakeAmplitude = 1.2f;
    public float ShakeFrequency = 2f;
    public float ShakeElapsedTime;
    public VirtualCamera? VirtualCamera;
    public CameraNoise? virtualCameraNoise;

    public static cBasicCameraShake? instance;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (VirtualCamera != null) virtualCameraNoise = VirtualCamera.Noise;
    }

    public void TriggerCameraShake(eType type)
    {
        switch (type)
        {
            case eType.TARGET_HIT: SetPreset(10f, 0.2f, 0.7f); break;
            case eType.LAND: SetPreset(0.1f, 0.3f, 1f); break;
            case eType.JUMP: SetPreset(0.03f, 1f, 2f); break;
            case eType.FEVER_ACTIVATED: SetPreset(1.5f, 0.5f, 1.5f); break;
        }
        // Must follow the preset, which sets the duration; a trigger during a shake restarts the
        // countdown instead of adding to it.
        ShakeElapsedTime = ShakeDuration;
        Enabled = true;
    }

    /// <summary>
    /// The order is frequency, duration, amplitude: TARGET_HIT's (10, 0.2, 0.7) shakes for 0.2
    /// seconds at amplitude 0.7.
    /// </summary>
    private void SetPreset(float frequency, float duration, float amplitude)
    {
        ShakeFrequency = frequency;
        ShakeDuration = duration;
        ShakeAmplitude = amplitude;
    }

    protected override void Update()
    {
        // Holding S keeps the shake going, for tuning the presets by eye.
        if (Input.GetKey(KeyCode.S)) ShakeElapsedTime = ShakeDuration;
        // Without a noise component the countdown stands still and the component stays enabled.
        if (VirtualCamera == null || virtualCameraNoise == null) return;
        if (ShakeElapsedTime > 0f)
        {
            virtualCameraNoise.AmplitudeGain = ShakeAmplitude;
            virtualCameraNoise.FrequencyGain = ShakeFrequency;
            ShakeElapsedTime -= Time.DeltaTime;
        }
        else
        {
            // Zero amplitude ends the shake; the frequency gain keeps its last value.
            virtualCameraNoise.AmplitudeGain = 0f;
            ShakeElapsedTime = 0f;
            Enabled = false;
        }
    }
}
