using System.Globalization;
using Keysmith.Engine.Diagnostics;

namespace Keysmith.Paint;

/// <summary>Reads the painting kit's coverage texts: a bare decimal percentage.</summary>
public static class CoverageReport
{
    /// <summary>
    /// The report's value; false (with an error line) when the text is not a number. The kit writes
    /// in the current number format, but an invariant text is accepted too so a changed locale never
    /// stalls a stage.
    /// </summary>
    public static bool TryParse(string text, ILog log, string source, out float value)
    {
        const NumberStyles style = NumberStyles.Float;
        if ((float.TryParse(text, style, CultureInfo.CurrentCulture, out value)
             || float.TryParse(text, style, CultureInfo.InvariantCulture, out value))
            && float.IsFinite(value))
            return true;
        log?.Error($"{source}: dropped a coverage report that is not a number: \"{text}\"");
        value = 0f;
        return false;
    }
}
