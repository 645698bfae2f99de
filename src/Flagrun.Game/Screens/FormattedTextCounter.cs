using System.Collections;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Progress;

namespace Flagrun.Game.Screens;

/// <summary>
/// A number label that counts towards a new value one step a frame. The step sits on the third significant
/// digit of the larger of the start and the difference, so big totals count in a bounded number of frames.
/// </summary>
public class FormattedTextCounter : Behaviour
{
    /// <summary>Significant digits of the shown text.</summary>
    public const int TEXT_DIGITS = 3;

    /// <summary>The step is 1 up to this many digits, then a power of ten that keeps three digits moving.</summary>
    private const int STEP_DIGITS = 3;

    /// <summary>A difference this many digits shorter than the start is too small to show counting.</summary>
    private const int MAX_DIGIT_GAP = 2;

    private Text? _textLabel;
    private double _currentValue;
    private double _lastValue;
    private double _nextValue;
    private double _valueUnit = 1;
    private int _valueSign = 1;
    private Coroutine? _countRoutine;

    // The values and texts of the count ahead, made when it starts, so counting writes no new string a frame.
    private double[] _countValues = [];
    private string[] _countTexts = [];
    private int _countLength;
    private int _countCursor;

    public double CurrentValue => _currentValue;

    public double LastValue => _lastValue;

    public bool IsCounting => _countRoutine is { IsDone: false };

    /// <summary>The label shows the starting value at once: setting an equal value later writes nothing.</summary>
    protected override void Awake()
    {
        _textLabel = GetComponent<Text>();
        WriteText();
    }

    /// <summary>Hiding the label ends its count at the target, so it never shows a total short of the real one.</summary>
    protected override void OnDisable()
    {
        if (_countRoutine is not null)
        {
            StopCount();
            SetValueWithoutAnimation(_nextValue);
        }
    }

    public void SetValueWithoutAnimation(double value)
    {
        if (value.Equals(_currentValue))
        {
            return;
        }

        _currentValue = value;
        WriteText();
    }

    /// <summary>
    /// Counts from the shown value to <paramref name="value"/> in at most <paramref name="maxCount"/> frames. A value
    /// that is not a finite number, or a count too small to show, is shown at once: the count ends whatever it is given.
    /// </summary>
    public void SetValueWithAnimation(double value, int maxCount)
    {
        if (value.Equals(_currentValue))
        {
            return;
        }

        _lastValue = _currentValue;
        _nextValue = value;
        _valueSign = _currentValue < value ? 1 : -1;
        var difference = value - _currentValue;
        var unit = double.IsFinite(difference) ? CalculateCountUnit(_currentValue, difference) : 0;

        // A hidden counter runs no routine: it shows the value at once rather than stop short of it.
        if (!(unit > 0) || maxCount <= 0 || !IsActiveAndEnabled)
        {
            StopCount();
            SetValueWithoutAnimation(value);
            return;
        }

        var steps = Math.Min(maxCount, Math.Abs(Math.Ceiling(difference / unit)));
        SetValueWithoutAnimation(value - (unit * steps * _valueSign));
        _valueUnit = unit;
        PrepareCountTexts((int)steps);

        // A running count simply heads for the new target.
        if (!IsCounting)
        {
            _countRoutine = StartCoroutine(Count());
        }
    }

    public static double CalculateCountUnit(double from, double diff)
    {
        if (!double.IsFinite(from) || !double.IsFinite(diff))
        {
            return 0;
        }

        var fromDigits = Digits(from);
        var diffDigits = Digits(diff);
        if (fromDigits - diffDigits > MAX_DIGIT_GAP)
        {
            return 0;
        }

        var digits = Math.Max(fromDigits, diffDigits);
        return digits <= STEP_DIGITS ? 1 : Math.Pow(10, digits - STEP_DIGITS);
    }

    private static int Digits(double x) => x > 0 ? (int)Math.Floor(Math.Log10(x) + 1) : 1;

    // Walks the prepared steps, one a frame; their number is fixed when the count starts, so it always ends.
    private IEnumerator Count()
    {
        while (_countCursor < _countLength)
        {
            yield return null;
            SetCountValue(_countValues[_countCursor]);
        }

        _countRoutine = null;
    }

    private void StopCount()
    {
        if (_countRoutine is not null)
        {
            StopCoroutine(_countRoutine);
            _countRoutine = null;
        }

        _countLength = 0;
        _countCursor = 0;
    }

    /// <summary>
    /// The values and texts of the count ahead: <paramref name="steps"/> additions of the unit, never past the
    /// target, and the target itself last, so floating-point rounding can neither skip nor repeat the end.
    /// </summary>
    private void PrepareCountTexts(int steps)
    {
        _countLength = 0;
        _countCursor = 0;
        var value = _currentValue;
        for (var i = 0; i < steps && !value.Equals(_nextValue); i++)
        {
            var next = i == steps - 1 ? _nextValue : value + (_valueUnit * _valueSign);
            if ((_valueSign > 0 && next > _nextValue) || (_valueSign < 0 && next < _nextValue))
            {
                next = _nextValue;
            }

            AddCountStep(next);
            value = next;
        }

        if (!value.Equals(_nextValue))
        {
            AddCountStep(_nextValue);
        }
    }

    private void AddCountStep(double value)
    {
        if (_countLength == _countValues.Length)
        {
            var size = Math.Max(_countLength * 2, 8);
            Array.Resize(ref _countValues, size);
            Array.Resize(ref _countTexts, size);
        }

        _countValues[_countLength] = value;
        _countTexts[_countLength] = NumberUtils.DoubleToFormatString(value, TEXT_DIGITS);
        _countLength++;
    }

    private void SetCountValue(double value)
    {
        var text = _countTexts[_countCursor++];
        if (value.Equals(_currentValue))
        {
            return;
        }

        _currentValue = value;
        if (_textLabel is not null)
        {
            _textLabel.Value = text;
        }
    }

    private void WriteText()
    {
        if (_textLabel is not null)
        {
            _textLabel.Value = NumberUtils.DoubleToFormatString(_currentValue, TEXT_DIGITS);
        }
    }
}
