using System.Text.Json;

namespace Ironshift.Platform.Core;

/// <summary>
/// A component that adds its state to the run report (the JSON line written on each "report" and at exit).
/// Called on the game thread between frames; it must only read.
/// </summary>
public interface IReportContributor
{
    /// <summary>Writes properties into the report object that is open on <paramref name="writer"/>.</summary>
    void WriteReport(Utf8JsonWriter writer);
}
