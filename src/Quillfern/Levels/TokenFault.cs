namespace Quillfern.Levels;

/// <summary>Why a level token names no template.</summary>
public enum TokenFault
{
    None,
    /// <summary>Nothing at all: a leading or doubled space.</summary>
    Empty,
    /// <summary>Only white space, such as the carriage return after a space at the end of a line.</summary>
    Blank,
    /// <summary>Not a signed decimal integer in the 32-bit range.</summary>
    NotANumber,
    /// <summary>A number, but not an index into the list it names.</summary>
    OutOfRange,
}
