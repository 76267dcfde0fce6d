using System.Numerics;
using Quillfern.Engine.Mathematics;

namespace Quillfern.Engine.Tests.Scenes;

public sealed class EulerAnglesTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right turns forward to +x
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch down turns forward to -y
    [InlineData(0, 0, 90, 0, 0, 1)]    // roll leaves forward alone
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void ForwardAxisFollowsTheConvention(float x, float y, float z, float fx, float fy, float fz)
    {
        var f = Vector3.Transform(Vector3.UnitZ, EulerAngles.ToQuaternion(new(x, y, z)));
        Assert.True((f - new Vector3(fx, fy, fz)).Length() < 1e-5f, f.ToString());
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 5)]
    [InlineData(0, 270, 180)]
    [InlineData(80, 10, 300)]
    public void AnglesRoundTrip(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(new(x, y, z));
        var back = EulerAngles.ToQuaternion(EulerAngles.FromQuaternion(q));
        Assert.True(QuaternionUtil.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void RollIsAppliedBeforePitchAndYaw()
    {
        // Roll 90 maps +x to +y; then yaw 90 leaves +y alone.
        var q = EulerAngles.ToQuaternion(new(0, 90, 90));
        var r = Vector3.Transform(Vector3.UnitX, q);
        Assert.True((r - Vector3.UnitY).Length() < 1e-5f, r.ToString());
    }
}
