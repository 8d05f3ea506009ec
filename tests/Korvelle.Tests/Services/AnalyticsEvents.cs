/*
 * Reads back the events file that a host's analytics writes, one JSON object per line, so tests
 * can compare names and times in file order.
 */
using System.Text.Json;
using Korvelle.Platform.Hosting;

namespace Korvelle.Tests.Services;

/// <summary>The events a host's analytics stand-in has written so far, as (game time, name).</summary>
public static class AnalyticsEvents
{
    public static List<(double time, string name)> Read(GameHost host)
    {
        var analytics = host.services.analytics;
        // Flushed first so that events still waiting reach the file.
        analytics.Flush();
        if (!File.Exists(analytics.eventsFile)) return [];
        return File.ReadAllLines(analytics.eventsFile).Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            return (doc.RootElement.GetProperty("time").GetDouble(), doc.RootElement.GetProperty("name").GetString()!);
        }).ToList();
    }

    public static List<string> Names(GameHost host) => Read(host).Select(e => e.name).ToList();
}
