/*
 * Selects which value a debug field shows and changes.
 */
namespace Holdout.Game;

public partial class cDebugInputFieldCallbacks
{
    public enum eDebugInputField
    {
        CameraPositionX = 0,
        CameraPositionY = 1,
        CameraPositionZ = 2,
        /// <summary>
        /// Handled by the switches' default arms; entries clamp to 1–179.
        /// </summary>
        FOV = 3,
        Sensitivity = 4,
    }
}
