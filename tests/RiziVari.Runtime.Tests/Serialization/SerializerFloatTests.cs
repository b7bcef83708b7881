using System.Globalization;
using RiziVari.Runtime.Tests.Serialization.Fixtures;

namespace RiziVari.Runtime.Tests.Serialization;

public class SerializerFloatTests
{
    // Bit patterns, so that the cases are exact whatever the compiler does with literals.
    [Theory]
    [InlineData(0x3DCCCCCDu)] // 0.1
    [InlineData(0x3EAAAAABu)] // 1/3
    [InlineData(0x40EEB852u)] // 7.46
    [InlineData(0x00000001u)] // smallest subnormal
    [InlineData(0x007FFFFFu)] // largest subnormal
    [InlineData(0x00800000u)] // smallest normal
    [InlineData(0x7F7FFFFFu)] // largest finite
    [InlineData(0xFF7FFFFFu)] // most negative finite
    [InlineData(0x80000000u)] // -0
    [InlineData(0x4B800001u)] // 16777218, odd step past 2^24
    [InlineData(0x3F800001u)] // 1 + one step
    [InlineData(0x3F7FFFFFu)] // 1 - one step
    [InlineData(0x4CBEBC20u)] // 1e8
    [InlineData(0x2F5EBE7Bu)] // ~2e-10
    [InlineData(0xC2C80000u)] // -100
    public void Float_reads_back_bit_for_bit_from_its_shortest_text(uint bits)
    {
        var value = BitConverter.UInt32BitsToSingle(bits);
        var record = new KeyframeRecord { gravity = [value] };

        var json = JsonFieldSerializer.Serialize(record);
        var back = JsonFieldSerializer.Deserialize<KeyframeRecord>(json).gravity[0];

        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(back));
        Assert.Contains("[" + value.ToString("R", CultureInfo.InvariantCulture) + "]", json);
        Assert.Equal(json, JsonFieldSerializer.Serialize(JsonFieldSerializer.Deserialize<KeyframeRecord>(json)));
    }

    [Theory]
    [InlineData(0x3FB999999999999Aul)] // 0.1
    [InlineData(0x0000000000000001ul)] // smallest subnormal
    [InlineData(0x7FEFFFFFFFFFFFFFul)] // largest finite
    [InlineData(0x8000000000000000ul)] // -0
    [InlineData(0x4340000000000001ul)] // 2^53 + 2
    public void Double_reads_back_bit_for_bit(ulong bits)
    {
        var value = BitConverter.UInt64BitsToDouble(bits);

        var back = JsonFieldSerializer.Deserialize<AllKinds>(JsonFieldSerializer.Serialize(new AllKinds { f64 = value })).f64;

        Assert.Equal(bits, BitConverter.DoubleToUInt64Bits(back));
    }

    [Fact]
    public void Float_text_is_rounded_once_not_through_double()
    {
        // Just below the midpoint between 1 + 2^-23 and 1 + 2^-22; via double it lands on the midpoint and rounds up.
        var back = JsonFieldSerializer.Deserialize<float>("1.00000017881393432617187499");

        Assert.Equal(0x3F800001u, BitConverter.SingleToUInt32Bits(back));
    }

    [Theory]
    [InlineData("5", 5f)]
    [InlineData("-0.25", -0.25f)]
    [InlineData("1e3", 1000f)]
    [InlineData("7.456", 7.456f)]
    public void Float_fields_take_any_json_number(string text, float expected)
    {
        Assert.Equal(expected, JsonFieldSerializer.Deserialize<float>(text));
    }
}
