using System.Diagnostics;

namespace Fernclaw.Engine.Tests.Services;

public sealed class AddressOpenerTests
{
    [Theory]
    [InlineData("https://example.com/games?id=1&ref=menu", "https://example.com/games?id=1&ref=menu")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.COM/Path", "https://example.com/Path")]
    [InlineData("https://play.google.com/store/apps/details?id=com.maker.hunter", "https://play.google.com/store/apps/details?id=com.maker.hunter")]
    [InlineData("market://details?id=com.maker.hunter", "https://play.google.com/store/apps/details?id=com.maker.hunter")]
    [InlineData("https://example.com/a b", null)]                       // unescaped space: two arguments in a shell
    [InlineData("https://example.com/\n--help", null)]
    [InlineData("https://example.com/\u001b[2J", null)]
    [InlineData("https://user:secret@example.com/", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("data:text/html,<script>x</script>", null)]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", null)]
    [InlineData("ftp://example.com/file", null)]
    [InlineData("mailto:someone@example.com", "mailto:someone@example.com")]
    [InlineData("mailto:?subject=Fernclaw%203D&body=https%3A%2F%2Fexample.com%2F", "mailto:?subject=Fernclaw%203D&body=https%3A%2F%2Fexample.com%2F")]
    [InlineData("mailto:?subject=a&body=b&attach=/etc/passwd", null)]     // only a subject and a body
    [InlineData("mailto:?subject=a&subject=b", null)]
    [InlineData("mailto:?body=a&b", null)]                               // an unescaped & would start a further field
    [InlineData("mailto:a@example.com,b@example.com", null)]             // one plain recipient
    [InlineData("mailto:?body=50%", null)]
    [InlineData("market://search?q=dinosaur", null)]
    [InlineData("market://details?id=com.maker.hunter;rm", null)]
    [InlineData("market://details?id=notapackage", null)]
    [InlineData("market://details?id=com.a.b&url=http://evil", null)]
    [InlineData("--new-window https://example.com", null)]
    [InlineData("example.com", null)]
    [InlineData("/usr/bin/xterm", null)]
    [InlineData("", null)]
    [InlineData("https://", null)]
    public void Only_web_and_store_pages_and_plain_mails_are_opened(string url, string? opened)
    {
        var capture = new CapturingLogSink();
        var log = new EngineLog();
        log.AddSink(capture);
        var started = new List<ProcessStartInfo>();
        var opener = new SystemAddressOpener(log, info => { started.Add(info); return true; });

        var result = opener.Open(url);

        Assert.Equal(opened is not null, result);
        if (opened is null)
        {
            Assert.Empty(started);
            Assert.Single(capture.Warnings);
            Assert.DoesNotContain(capture.Warnings.Single(), c => char.IsControl(c));
        }
        else
        {
            var info = Assert.Single(started);
            Assert.False(info.UseShellExecute);
            Assert.Equal("", info.Arguments);
            Assert.Equal([opened], info.ArgumentList);
            Assert.Empty(capture.Lines);
        }
    }

    [Theory]
    [InlineData("Fernclaw 3D", "https://play.google.com/store/apps/details?id=com.fernclaw.hunt")]
    [InlineData("a&b=c?d#e", "line one\nline two & 100% <b>")]
    public void A_mail_built_from_any_subject_and_text_is_opened_and_carries_them_unchanged(string subject, string body)
    {
        var mail = AddressPolicy.MailTo(subject, body);
        Assert.True(AddressPolicy.TryAccept(mail, out var address, out var why), why);
        var fields = address["mailto:?".Length..].Split('&').Select(f => f.Split('=')).ToDictionary(f => f[0], f => Uri.UnescapeDataString(f[1]));
        Assert.Equal(subject, fields["subject"]);
        Assert.Equal(body, fields["body"]);
    }

    [Fact]
    public void Store_addresses_go_to_the_configured_store_page()
    {
        var started = new List<ProcessStartInfo>();
        var opener = new SystemAddressOpener(null, info => { started.Add(info); return true; }, "https://store.example/app/");

        Assert.True(opener.Open("market://details?id=com.maker.hunter"));
        Assert.Equal(["https://store.example/app/com.maker.hunter"], Assert.Single(started).ArgumentList);
    }

    [Fact]
    public void A_missing_opener_program_is_a_warning_not_a_crash()
    {
        var capture = new CapturingLogSink();
        var log = new EngineLog();
        log.AddSink(capture);
        var opener = new SystemAddressOpener(log, _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));

        Assert.False(opener.Open("https://example.com/"));
        Assert.Contains("https://example.com/", Assert.Single(capture.Warnings));
    }

    [Fact]
    public void The_recording_opener_applies_the_same_rules()
    {
        var opener = new RecordingAddressOpener();

        Assert.True(opener.Open("market://details?id=com.maker.other"));
        Assert.False(opener.Open("file:///home"));

        Assert.Equal(["https://play.google.com/store/apps/details?id=com.maker.other"], opener.Opened);
        Assert.Equal(["file:///home"], opener.Refused);
    }
}
