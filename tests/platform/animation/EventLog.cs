/*
 * Gives animation events public methods to call by name, and keeps the calls in order so tests can
 * compare the whole sequence.
 */
using System.Collections.Generic;

namespace Hatchet.Platform.Tests.Animation;

/// <summary>Receives the fixture clips' events and writes down each call.</summary>
internal sealed class EventLog : Behaviour
{
    public List<string> calls { get; } = new();

    public void Tick() => calls.Add("Tick");

    public void Tock() => calls.Add("Tock");

    public void Begin() => calls.Add("Begin");

    public void End() => calls.Add("End");

    public void Idle() => calls.Add("Idle");

    public void Walk() => calls.Add("Walk");

    public void Hit(int strength) => calls.Add("Hit " + strength);

    public void Say(string word) => calls.Add("Say " + word);

    /// <summary>
    /// The invariant culture keeps the decimal point the same under any system locale.
    /// </summary>
    public void Wait(float seconds) => calls.Add("Wait " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
