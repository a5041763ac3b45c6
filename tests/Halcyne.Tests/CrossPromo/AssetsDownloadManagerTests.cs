/*
 * Checks the download manager's bookkeeping: the limit on simultaneous downloads, one fetch per
 * address, priority order, and delivery of the local address to the elements that asked. The tests
 * queue requests against a fake downloader that either finishes on worker threads or waits for
 * FinishNext and FinishAll. A completed download frees a slot, and the next waiting request starts
 * from there. The results are read from Started, the manager's counts and the elements' address
 * fields.
 */
using Halcyne.CrossPromo;

namespace Halcyne.Tests.CrossPromo;

public class AssetsDownloadManagerTests
{
    /// <summary>
    /// A fresh element's local addresses are empty strings, and the tests take a non-empty one to
    /// mean that the asset was delivered.
    /// </summary>
    private static AdData Element() => new();

    [Fact]
    public void Many_threads_asking_for_overlapping_addresses_never_exceed_the_limit_and_fetch_each_address_once()
    {
        var downloads = new FakeDownloader { FinishOnWorkers = true };
        var manager = new AssetsDownloadManager(() => downloads) { MaximumActiveDownloads = 3 };
        var elements = new System.Collections.Concurrent.ConcurrentBag<(string Url, AdData Element)>();
        var threads = Enumerable.Range(0, 16).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                // Yields 60 addresses. Thread 2 at i = 50 gets (14 + 50) % 60 = 4. With 200
                // consecutive values of i, every thread asks for each address at least three
                // times.
                string url = "http://127.0.0.1/asset/" + ((t * 7 + i) % 60);
                var element = Element();
                elements.Add((url, element));
                manager.QueueAssetDownload(url, isContent: i % 2 == 0, element, 2);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // Waits for the workers with a limit of 20 seconds, so a stuck queue shows up in the
        // assertions below instead of hanging the run.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while ((manager.ActiveDownloads > 0 || manager.Counts.Waiting > 0) && watch.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);

        Assert.InRange(downloads.MaxActive, 1, 3);
        Assert.Equal(60, downloads.Started.Count);
        Assert.Equal(60, downloads.Started.Distinct().Count());
        Assert.Equal(0, manager.ActiveDownloads);
        var counts = manager.Counts;
        // The 16 × 200 = 3200 calls amount to 60 requests, because asking again for a known
        // address adds no new one.
        Assert.Equal((60, 60, 0, 60, 0), (counts.Started, counts.Succeeded, counts.Failed, counts.Requests, counts.Waiting));
        // Each element got the address of its own asset, whichever thread finished it and when.
        foreach (var (url, element) in elements)
        {
            // The request set either the content or the host address, depending on whether i was
            // even, so one of the two is filled.
            string local = element.localContentAssetUrl.Length > 0 ? element.localContentAssetUrl : element.localHostAssetUrl;
            Assert.Equal(FakeDownloader.LocalFor(url), local);
        }
    }

    [Fact]
    public void Waiting_requests_go_out_lowest_priority_first_and_a_repeated_ask_moves_an_address_ahead()
    {
        var downloads = new FakeDownloader();
        var manager = new AssetsDownloadManager(() => downloads) { MaximumActiveDownloads = 1 };
        // Takes the only slot, so that the later addresses have to wait and their priorities come
        // into play.
        manager.QueueAssetDownload("busy", true, Element(), 2);
        manager.QueueAssetDownload("a", true, Element(), 2);
        manager.QueueAssetDownload("b", true, Element(), 2);
        manager.QueueAssetDownload("c", true, Element(), 2);
        manager.QueueAssetDownload("c", true, Element(), 2);   // 2 → 1
        manager.QueueAssetDownload("b", true, Element(), 4);   // min(2 × 0.5, 4 × 0.5) = 1, enqueued before c
        manager.QueueAssetDownload("c", true, Element(), 2);   // 1 → 0.5
        Assert.True(manager.IsQueued("a"));
        Assert.False(manager.IsQueued("busy"));

        downloads.FinishAll();
        while (downloads.FinishNext()) { }
        // Each completion frees the slot for the next waiting address, so finishing is repeated
        // until nothing can be left over.
        for (int i = 0; i < 4; i++) downloads.FinishAll();

        // The final priorities are c 0.5, b 1 and a 2, and the lowest goes first. "busy" had
        // started before there was any queue.
        Assert.Equal(["busy", "c", "b", "a"], downloads.Started);
    }

    [Fact]
    public void A_chain_of_cached_addresses_completes_inside_the_call_that_started_it()
    {
        var downloads = new FakeDownloader();
        var element = Element();
        downloads.Cached.UnionWith(["x", "y"]);
        var manager = new AssetsDownloadManager(() => downloads) { MaximumActiveDownloads = 1 };

        manager.QueueAssetDownload("x", true, element, 2);
        manager.QueueAssetDownload("y", false, element, 2);

        // The test never finishes a download by hand, so the cached ones must complete inside the
        // calls. With a limit of 1, y can start only after x has given its slot back.
        Assert.Equal(FakeDownloader.LocalFor("x"), element.localContentAssetUrl);
        Assert.Equal(FakeDownloader.LocalFor("y"), element.localHostAssetUrl);
        Assert.Equal(0, manager.ActiveDownloads);
    }

    [Fact]
    public void A_failed_address_is_not_fetched_again_and_a_finished_one_is_attached_at_once()
    {
        var downloads = new FakeDownloader();
        var manager = new AssetsDownloadManager(() => downloads) { MaximumActiveDownloads = 2 };
        var first = Element();
        manager.QueueAssetDownload("bad", true, first, 2);
        manager.QueueAssetDownload("good", false, first, 2);
        // Downloads finish in starting order, so this failure belongs to "bad" and the next
        // success to "good".
        Assert.True(downloads.FinishNext(ok: false));
        Assert.True(downloads.FinishNext());
        var late = Element();

        manager.QueueAssetDownload("bad", true, late, 2);
        manager.QueueAssetDownload("good", false, late, 2);

        // The late requests start nothing: the failure is remembered and leaves the address empty,
        // while the success is copied to the new element within the call.
        Assert.Equal(["bad", "good"], downloads.Started);
        Assert.Equal("", late.localContentAssetUrl);
        Assert.Equal(FakeDownloader.LocalFor("good"), late.localHostAssetUrl);
        Assert.Equal((2, 1, 1), (manager.Counts.Started, manager.Counts.Succeeded, manager.Counts.Failed));
    }

    [Fact]
    public void Stopping_drops_waiting_downloads_for_good()
    {
        var downloads = new FakeDownloader();
        var manager = new AssetsDownloadManager(() => downloads) { MaximumActiveDownloads = 1 };
        manager.QueueAssetDownload("running", true, Element(), 2);
        manager.QueueAssetDownload("waiting", true, Element(), 2);

        manager.StopAllDownloads();
        downloads.FinishAll();
        // Asking again after the stop must not revive the address. The FinishAll that follows
        // would let it start if it had been queued.
        manager.QueueAssetDownload("waiting", true, Element(), 2);
        downloads.FinishAll();

        Assert.False(manager.IsQueued("waiting"));
        Assert.Equal(["running"], downloads.Started);
    }
}
