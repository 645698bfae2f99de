namespace Flagrun.Engine.Services.Testing;

/// <summary>
/// One ordered list of calls shared by several fakes, to check the order in which a wrapper drives them. A call
/// is kept as its parts and written out as text only when <see cref="Calls"/> is read, with room for a long session
/// made up front: recording allocates nothing, so a headless run's step counts only the game's own bytes.
/// </summary>
public sealed class ServiceCallLog
{
    // A level run makes a few dozen calls, a launch and the ads' flows a few more: room for many runs.
    private const int CallRoom = 512;

    private readonly List<Call> _calls = new(CallRoom);
    private readonly List<string> _texts = new(CallRoom);

    private enum Shape
    {
        Text,
        Event,
        EventWithValue,
        Report,
        FractionReport,
    }

    /// <summary>Every call so far, as text.</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            for (var i = _texts.Count; i < _calls.Count; i++)
            {
                _texts.Add(_calls[i].ToString());
            }

            return _texts;
        }
    }

    public void Add(string call) => _calls.Add(new Call(Shape.Text, call, null, null, 0, 0));

    /// <summary>"<paramref name="call"/> <paramref name="name"/>".</summary>
    public void AddEvent(string call, string name) => _calls.Add(new Call(Shape.Event, call, name, null, 0, 0));

    /// <summary>"<paramref name="call"/> <paramref name="name"/>(<paramref name="parameter"/>=<paramref name="value"/>)".</summary>
    public void AddEvent(string call, string name, string parameter, int value) =>
        _calls.Add(new Call(Shape.EventWithValue, call, name, parameter, value, 0));

    /// <summary>"<paramref name="call"/>(<paramref name="id"/>, <paramref name="value"/>)".</summary>
    public void AddReport(string call, string id, long value) => _calls.Add(new Call(Shape.Report, call, id, null, value, 0));

    /// <summary>"<paramref name="call"/>(<paramref name="id"/>, <paramref name="value"/>)".</summary>
    public void AddReport(string call, string id, double value) => _calls.Add(new Call(Shape.FractionReport, call, id, null, 0, value));

    public void Clear()
    {
        _calls.Clear();
        _texts.Clear();
    }

    private readonly record struct Call(Shape Shape, string Head, string? Name, string? Parameter, long Whole, double Fraction)
    {
        public override string ToString() => Shape switch
        {
            Shape.Event => $"{Head} {Name}",
            Shape.EventWithValue => $"{Head} {Name}({Parameter}={Whole})",
            Shape.Report => $"{Head}({Name}, {Whole})",
            Shape.FractionReport => $"{Head}({Name}, {Fraction})",
            _ => Head,
        };
    }
}
