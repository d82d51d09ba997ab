/*
 * Tags a shape so the contact code can choose its sphere or capsule path.
 */
namespace Holdout.Engine;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}
