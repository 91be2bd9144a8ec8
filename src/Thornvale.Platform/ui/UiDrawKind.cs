/*
 * Tells whether a UiDrawCommand refers to image vertices or carries text.
 */
namespace Thornvale.Platform;

public enum UiDrawKind { Image, Text }
