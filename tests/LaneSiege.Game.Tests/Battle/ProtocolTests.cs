using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Networking;

namespace LaneSiege.Game.Tests.Battle;

public class ProtocolTests
{
    public static TheoryData<string, RpcTarget, object?[], Func<object?[], object?[]>> Calls => new()
    {
        { "StartNow", RpcTarget.All, new StartNowCall().ToArgs(), a => StartNowCall.FromArgs(a).ToArgs() },
        { "PUNTakeDMG", RpcTarget.AllBuffered, new PunTakeDmgCall(true, 12.5f).ToArgs(), a => PunTakeDmgCall.FromArgs(a).ToArgs() },
        { "Die", RpcTarget.AllBuffered, new DieCall().ToArgs(), a => DieCall.FromArgs(a).ToArgs() },
        { "EndPath", RpcTarget.AllBuffered, new EndPathCall().ToArgs(), a => EndPathCall.FromArgs(a).ToArgs() },
        { "PunShoot", RpcTarget.All, new PunShootCall().ToArgs(), a => PunShootCall.FromArgs(a).ToArgs() },
        { "Shoot", RpcTarget.All, new HealShootCall().ToArgs(), a => HealShootCall.FromArgs(a).ToArgs() },
        { "PrepareShoot", RpcTarget.All, new PrepareShootCall().ToArgs(), a => PrepareShootCall.FromArgs(a).ToArgs() },
        { "PunBuild", RpcTarget.AllBuffered, new PunBuildCall().ToArgs(), a => PunBuildCall.FromArgs(a).ToArgs() },
        { "UpgradePun", RpcTarget.All, new UpgradePunCall().ToArgs(), a => UpgradePunCall.FromArgs(a).ToArgs() },
        { "SellPun", RpcTarget.All, new SellPunCall().ToArgs(), a => SellPunCall.FromArgs(a).ToArgs() },
        { "PunSwitchLane", RpcTarget.All, new PunSwitchLaneCall().ToArgs(), a => PunSwitchLaneCall.FromArgs(a).ToArgs() },
        { "ATKSetRdy", RpcTarget.OthersBuffered, AtkSetRdyCall.Announce([1, 2, 3, 4, 5, 6]).ToArgs(), a => AtkSetRdyCall.FromArgs(a).ToArgs() },
        { "DEFSetRdy", RpcTarget.OthersBuffered, DefSetRdyCall.Announce([6, 5, 4, 3, 2, 1]).ToArgs(), a => DefSetRdyCall.FromArgs(a).ToArgs() },
        { "ATKSetRdyCoop", RpcTarget.OthersBuffered, AtkSetRdyCoopCall.Announce([2, 2, 2, 9, 9, 9]).ToArgs(), a => AtkSetRdyCoopCall.FromArgs(a).ToArgs() },
        { "StartGame", RpcTarget.AllBuffered, new StartGameCall().ToArgs(), a => StartGameCall.FromArgs(a).ToArgs() },
        { "GameIsOver", RpcTarget.AllBuffered, new GameIsOverCall().ToArgs(), a => GameIsOverCall.FromArgs(a).ToArgs() },
    };

    private static (string, RpcTarget) Wire(string name) => name switch
    {
        "StartNow" => (StartNowCall.Name, StartNowCall.Target),
        "PUNTakeDMG" => (PunTakeDmgCall.Name, PunTakeDmgCall.Target),
        "Die" => (DieCall.Name, DieCall.Target),
        "EndPath" => (EndPathCall.Name, EndPathCall.Target),
        "PunShoot" => (PunShootCall.Name, PunShootCall.Target),
        "Shoot" => (HealShootCall.Name, HealShootCall.Target),
        "PrepareShoot" => (PrepareShootCall.Name, PrepareShootCall.Target),
        "PunBuild" => (PunBuildCall.Name, PunBuildCall.Target),
        "UpgradePun" => (UpgradePunCall.Name, UpgradePunCall.Target),
        "SellPun" => (SellPunCall.Name, SellPunCall.Target),
        "PunSwitchLane" => (PunSwitchLaneCall.Name, PunSwitchLaneCall.Target),
        "ATKSetRdy" => (AtkSetRdyCall.Name, AtkSetRdyCall.Target),
        "DEFSetRdy" => (DefSetRdyCall.Name, DefSetRdyCall.Target),
        "ATKSetRdyCoop" => (AtkSetRdyCoopCall.Name, AtkSetRdyCoopCall.Target),
        "StartGame" => (StartGameCall.Name, StartGameCall.Target),
        "GameIsOver" => (GameIsOverCall.Name, GameIsOverCall.Target),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Every_call_keeps_its_name_target_and_arguments_through_the_wire_form(string name, RpcTarget target, object?[] args, Func<object?[], object?[]> roundTrip)
    {
        Assert.Equal((name, target), Wire(name));
        Assert.Equal(args, roundTrip(args));
        // A peer's serializer may widen numbers; reading narrows them back.
        var widened = args.Select(a => a switch { float f => (object)(double)f, int i => (long)i, _ => a }).ToArray();
        Assert.Equal(args, roundTrip(widened));
    }

    [Fact]
    public void A_call_with_the_wrong_arity_is_refused()
    {
        Assert.Throws<FormatException>(() => PunTakeDmgCall.FromArgs([true]));
        Assert.Throws<FormatException>(() => DieCall.FromArgs([1]));
    }

    [Fact]
    public void Ready_announcements_carry_status_then_six_levels_in_unit_order()
    {
        var args = AtkSetRdyCall.Announce([3, 1, 4, 1, 5, 9]).ToArgs();
        Assert.Equal(new object?[] { true, 3, 1, 4, 1, 5, 9 }, args);
    }

    private static (object?[] Written, bool Same) RoundTrip<T>(T frame) where T : IStreamFrame<T>, IEquatable<T>
    {
        var stream = new NetStream();
        stream.BeginWrite();
        frame.Write(stream);
        var written = stream.TakeWritten();
        stream.BeginRead(written);
        var read = T.Read(stream);
        return (written, read.Equals(frame));
    }

    public static TheoryData<string, Func<(object?[], bool)>, object?[]> Streams => new()
    {
        { "ready", () => RoundTrip(ReadyStream.Of(true, [1, 2, 3, 4, 5, 6])), [true, 1, 2, 3, 4, 5, 6] },
        { "clock", () => RoundTrip(new ClockStream(187)), [187] },
        { "spawn manager", () => RoundTrip(new SpawnManagerStream(1.5f, 3f, -60f, 1)), [1.5f, 3f, -60f, 1] },
        { "build node", () => RoundTrip(new BuildNodeStream(70f, 0.5f, -90f)), [70f, 0.5f, -90f] },
        { "wall", () => RoundTrip(new WallStream(42f)), [42f] },
        { "unit", () => RoundTrip(new UnitStream(9.5f)), [9.5f] },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void Every_stream_writes_its_values_in_order_and_reads_them_back(string because, Func<(object?[], bool)> roundTrip, object?[] values)
    {
        var (written, same) = roundTrip();
        Assert.True(values.SequenceEqual(written), because);
        Assert.True(same, because);
    }
}
