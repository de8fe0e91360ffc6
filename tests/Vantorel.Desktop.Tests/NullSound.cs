using System.Diagnostics;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// The sound of a program under test goes to the sound library's own null output, so a machine without a sound card
/// plays silently instead of failing. Not to ALSA's null device: that takes every write at once, so the library's
/// mixing thread, which runs at real-time priority, spun a whole core for as long as the program ran; on a machine
/// without real-time throttling that starved whatever else had to run on the core (a new virtual X server setting
/// itself up, a new program's start), and programs started beside it then showed no window for minutes.
/// The null output keeps time, so the mixing thread sleeps between updates.
/// </summary>
public static class NullSound
{
    public const string DriversVariable = "ALSOFT_DRIVERS";

    public static void Use(ProcessStartInfo start) => start.Environment[DriversVariable] = "null";
}
