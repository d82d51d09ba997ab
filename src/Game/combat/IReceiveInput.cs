using System.Numerics;

namespace Holdout.Game;

/// <summary>The one object at a time that the input manager hands presses to. Positions are in screen pixels.</summary>
public interface IReceiveInput
{
    void OnPressDown(Vector2 position);
    void OnPressStay(Vector2 position);
    void OnPressUp(Vector2 position);
}
