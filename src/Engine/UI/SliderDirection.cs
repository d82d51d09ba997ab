/*
 * Names a slider's direction: along either axis, run either way.
 */
namespace Holdout.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
