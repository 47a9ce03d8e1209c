namespace Tumbledoll.Engine.Storage;

/// <summary>Why a settings file is not being written, in kinds a player can be told about in their language.</summary>
public enum StoreProblem
{
    /// <summary>Anything else; the store's own text says what.</summary>
    Other,
    NotADatabase,
    Damaged,
    /// <summary>A database of another program.</summary>
    OtherProgram,
    ReadOnly,
    DiskFull,
    /// <summary>The file or its folder cannot be created or opened for writing.</summary>
    CannotWrite,
    /// <summary>Another program holds the file locked past the wait.</summary>
    Locked,
}
