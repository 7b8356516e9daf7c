using PadDeck.Platform.Media;

namespace PadDeck.Tests.Media;

/// <summary>Faults the fuzzer found, each kept as the small file that showed it.</summary>
public class FuzzFindingTests : IClassFixture<LoaderFixture>
{
    private readonly LoaderFixture _files;

    public FuzzFindingTests(LoaderFixture files) => _files = files;

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Media", "Fixtures", name);

    [Fact]
    public async Task A_file_the_decoder_refuses_leaves_every_other_open_file_alone()
    {
        // libsndfile 1.2.0 closed the descriptor of a file it could not open; closing it again
        // closed whatever another thread had opened under the same number in between.
        var bad = Fixture("malformed-opus-head.opus");
        var sentinel = _files.Write("sentinel.bin", new byte[4096]);
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        using var stop = new CancellationTokenSource();

        var readers = Enumerable.Range(0, 3).Select(_ => Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    using var handle = File.OpenHandle(sentinel);
                    var buffer = new byte[4096];
                    for (int i = 0; i < 20; i++) RandomAccess.Read(handle, buffer, 0);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    failures.Add(e.Message);
                }
            }
        })).ToArray();
        var decoders = Enumerable.Range(0, 3).Select(_ => Task.Run(() =>
        {
            for (int i = 0; i < 400; i++)
            {
                var e = Assert.Throws<AudioLoadException>(() => AudioFileLoader.Decode("file://" + bad, AudioTypeHint.Unknown, DecodeLimits.PadSample));
                Assert.Contains("this Opus file is damaged", e.Message);
            }
        })).ToArray();

        await Task.WhenAll(decoders);
        stop.Cancel();
        await Task.WhenAll(readers);
        Assert.Empty(failures);
    }
}
