using System.Buffers.Binary;
using System.Reflection;
using System.Reflection.Emit;

namespace Flagrun.Desktop.Hosting;

/// <summary>
/// What a method body's IL names: a call, a constructor or a delegate's target, or a field. A call made through a
/// type parameter (<c>constrained.</c>) carries that type's token, 0 otherwise: on a struct it lands in the
/// struct's own method, not the interface's.
/// </summary>
internal readonly record struct IlReference(int Token, bool IsField, int ConstrainedTo = 0);

/// <summary>
/// Reads the method and field tokens out of a method body's IL: where the closed generic code a method will run
/// (a list of our structs, its sort helpers) is named, though no field or signature of ours names it.
/// </summary>
internal static class IlReferences
{
    /// <summary>The prefix of the two-byte opcodes.</summary>
    private const byte TwoBytePrefix = 0xFE;

    private static readonly short ConstrainedCode = OpCodes.Constrained.Value;

    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static IlReferences()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is OpCode op)
            {
                var value = (ushort)op.Value;
                (op.Size == 1 ? OneByte : TwoByte)[value & 0xFF] = op;
            }
        }
    }

    /// <summary>Adds the method and field tokens of <paramref name="il"/> to <paramref name="into"/>, in order; stops at a body cut short.</summary>
    public static void Read(ReadOnlySpan<byte> il, List<IlReference> into)
    {
        var i = 0;
        var constrained = 0;
        while (i < il.Length)
        {
            var code = il[i++];
            OpCode op;
            if (code == TwoBytePrefix)
            {
                if (i >= il.Length)
                {
                    return;
                }

                op = TwoByte[il[i++]];
            }
            else
            {
                op = OneByte[code];
            }

            var operand = OperandSize(op.OperandType, il, i);
            if (operand < 0 || i + operand > il.Length)
            {
                return;
            }

            if (op.Value == ConstrainedCode)
            {
                constrained = BinaryPrimitives.ReadInt32LittleEndian(il[i..]);
                i += operand;
                continue;
            }

            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField)
            {
                into.Add(new IlReference(BinaryPrimitives.ReadInt32LittleEndian(il[i..]), op.OperandType == OperandType.InlineField, constrained));
            }

            constrained = 0;

            i += operand;
        }
    }

    /// <summary>Bytes of the operand that starts at <paramref name="at"/>; -1 if it runs past the body.</summary>
    private static int OperandSize(OperandType type, ReadOnlySpan<byte> il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 > il.Length ? -1 : 4 + (4 * (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(il[at..]), int.MaxValue / 8)),
        _ => 4,
    };
}
