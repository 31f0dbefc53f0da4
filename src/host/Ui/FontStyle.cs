/*
 * Selects a text run's face as combinable style bits.
 */
namespace Host;

[Flags]
public enum FontStyle
{
    Regular = 0,
    Bold = 1,
    Italic = 2,
    /// <summary>
    /// Equals 3, which text inside both tags gets.
    /// </summary>
    BoldItalic = Bold | Italic,
}
