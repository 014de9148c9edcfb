/*
 * Checks that progress survives simultaneous writes and partial later saves. Both tests build on
 * PlayerWriteTests.ValidForm and read the result from the service's student store, since a reply
 * code alone doesn't prove that a row was kept.
 */
namespace Kora.Server.Tests;

public sealed class ConcurrencyTests : IAsyncLifetime
{
    private readonly TestService _s = new();
    public Task InitializeAsync() => _s.InitializeAsync();
    public Task DisposeAsync() => _s.DisposeAsync();

    [Fact]
    public async Task Many_devices_writing_at_once_are_all_stored()
    {
        var codes = Enumerable.Range(0, 20).Select(i => _s.NewStudent($"N{i}")).ToArray();
        // Twenty students times five slots make 100 posts. ToArray starts them all before any is
        // awaited, and distinct slot ids keep the saves from replacing one another, hence five
        // rows per student.
        var writes = codes.SelectMany(code => Enumerable.Range(0, 5).Select(slot =>
        {
            var (path, fields) = PlayerWriteTests.ValidForm("saveProgress", code);
            return _s.Post(path, fields.Select(f => f.Item1 == "slotId" ? ("slotId", $"S{slot}") : f).ToArray());
        })).ToArray();
        var replies = await Task.WhenAll(writes);
        Assert.All(replies, r => Assert.Equal(1, r.Json.Code()));
        Assert.All(codes, c => Assert.Equal(5, _s.Host.Students.GetProgress(c).Count));
    }

    [Fact]
    public async Task Progress_keeps_the_area_it_was_sent_with()
    {
        var code = _s.NewStudent();
        var (path, fields) = PlayerWriteTests.ValidForm("saveProgress", code);
        await _s.Post(path, fields.Append(("areaId", "1")).ToArray());
        await _s.Post(path, fields); // a later save without the area keeps it
        Assert.Equal(1, _s.Host.Students.GetProgress(code).Single().AreaId);
    }
}
