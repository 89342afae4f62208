namespace Tallygrid.Engine.Storage;

/// <summary>The kind of value a preference key holds. The numbers are stored in the file: never renumber.</summary>
internal enum PreferenceKind
{
    Int = 0,
    Float = 1,
    String = 2,

    /// <summary>A row of the file that fits no kind: the key exists, but no get answers it. Never written.</summary>
    Unusable = -1,
}
