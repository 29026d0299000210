using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public async Task TexturesMadeOnAnyThreadReachTheHostOnce()
    {
        Texture.RecordCreated();
        var taken = new List<Texture>();
        Texture.TakeCreated(taken);

        var here = new Texture("here", 1, 1, new byte[4]);
        Texture there = await Task.Run(() => new Texture("there", 2, 1, new byte[8]));
        taken.Clear();
        Texture.TakeCreated(taken);
        Assert.Contains(here, taken);
        Assert.Contains(there, taken);

        taken.Clear();
        Texture.TakeCreated(taken);
        Assert.DoesNotContain(here, taken);
        Assert.DoesNotContain(there, taken);
    }
}
