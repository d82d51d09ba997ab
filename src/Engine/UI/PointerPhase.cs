/*
 * Gives each PointerSample its stage, from first contact to release or cancellation.
 */
namespace Holdout.Engine;

public enum PointerPhase { Began, Moved, Stationary, Ended, Canceled }
