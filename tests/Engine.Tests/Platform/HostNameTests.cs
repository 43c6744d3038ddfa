/*
 * Pins down which strings HostName.IsWellFormed accepts as a host: DNS names and bare IP
 * addresses, with no port, scheme or spaces.
 */
namespace Tarvel.Engine.Tests.Storage;

public class HostNameTests
{
    [Theory]
    [InlineData("localhost", true)]
    [InlineData("rooms.tarvel.example", true)]
    [InlineData("a-b.c1.example.", true)]
    [InlineData("127.0.0.1", true)]
    [InlineData("255.255.255.255", true)]
    [InlineData("::1", true)]
    [InlineData("[::1]", true)]
    [InlineData("fe80::1ff:fe23:4567:890a", true)]
    [InlineData("2001:db8::", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData(" localhost", false)]
    [InlineData("host name", false)]
    [InlineData("-bad.example", false)]
    [InlineData("bad-.example", false)]
    [InlineData("a..b", false)]
    [InlineData(".example", false)]
    [InlineData("under_score.example", false)]
    [InlineData("256.1.1.1", false)]
    [InlineData("1.2.3", false)]
    [InlineData("01.2.3.4", false)]
    [InlineData("1.2.3.4.5", false)]
    [InlineData("1.2.3.4:7777", false)]
    [InlineData("http://host", false)]
    [InlineData(":::", false)]
    [InlineData("-kvRoom", false)]
    public void Accepts_dns_names_and_ip_addresses_only(string? host, bool ok)
    {
        Assert.Equal(ok, HostName.IsWellFormed(host));
    }

    [Fact]
    public void Long_labels_and_names_are_refused()
    {
        Assert.True(HostName.IsWellFormed(new string('a', 63) + ".example"));
        Assert.False(HostName.IsWellFormed(new string('a', 64) + ".example"));
        // Five labels of 60 are each legal, but with four dots they make 304 characters, over the
        // DNS limit of 253.
        Assert.False(HostName.IsWellFormed(string.Join('.', Enumerable.Repeat(new string('a', 60), 5))));
        Assert.Equal("127.0.0.1", HostName.Loopback);
    }
}
