namespace Thornvale;

/// <summary>A member that refers to an object not read yet: filled in once the whole stream is read.</summary>
internal readonly record struct SaveFixup(object Holder, SaveKind Kind, int Slot, int TargetId);
