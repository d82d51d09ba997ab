/*
 * Tags a controller parameter's kind; every kind's default is a float.
 */
namespace Holdout.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
