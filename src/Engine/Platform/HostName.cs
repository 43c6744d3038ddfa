using System.Net;
using System.Net.Sockets;

namespace Tarvel.Engine;

/// <summary>Host names as the command line and the room client take them.</summary>
public static class HostName
{
    /// <summary>The IPv4 loopback address, "127.0.0.1".</summary>
    public const string Loopback = "127.0.0.1";

    /// <summary>
    /// True for a well-formed DNS name (dot-separated labels of letters, digits and inner hyphens, 1 to 63 characters
    /// each, 253 in all, an optional final dot), a dotted IPv4 address (four decimal parts 0 to 255) or an IPv6
    /// address (optionally in brackets). Only the syntax is checked; nothing is looked up.
    /// </summary>
    public static bool IsWellFormed(string? host)
    {
        if (string.IsNullOrEmpty(host)) return false;
        return IsIPv4(host) || IsIPv6(host) || IsDnsName(host);
    }

    /// <summary>Four decimal parts 0 to 255 separated by dots ("10.0.0.1"); no shortened or octal forms.</summary>
    public static bool IsIPv4(string host)
    {
        int parts = 0, i = 0;
        while (i <= host.Length)
        {
            int start = i, value = 0;
            while (i < host.Length && host[i] is >= '0' and <= '9')
            {
                value = value * 10 + (host[i] - '0');
                if (value > 255 || i - start >= 3) return false;
                i++;
            }
            if (i == start) return false;
            if (i - start > 1 && host[start] == '0') return false; // leading zeros read as octal elsewhere
            parts++;
            if (i == host.Length) break;
            if (host[i] != '.' || parts == 4) return false;
            i++;
        }
        return parts == 4;
    }

    /// <summary>An IPv6 address, with or without brackets ("::1", "[fe80::1%2]").</summary>
    public static bool IsIPv6(string host)
    {
        string h = host.Length > 2 && host[0] == '[' && host[^1] == ']' ? host[1..^1] : host;
        return h.Contains(':') && IPAddress.TryParse(h, out var a) && a.AddressFamily == AddressFamily.InterNetworkV6;
    }

    /// <summary>A DNS name: labels of letters, digits and hyphens (not first or last), 1 to 63 characters each; the last label is not all digits.</summary>
    public static bool IsDnsName(string host)
    {
        string h = host.EndsWith('.') ? host[..^1] : host;
        if (h.Length == 0 || h.Length > 253) return false;
        int label = 0;
        for (int i = 0; i < h.Length; i++)
        {
            char c = h[i];
            if (c == '.')
            {
                if (label == 0 || h[i - 1] == '-') return false;
                label = 0;
                continue;
            }
            bool letterOrDigit = c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9';
            if (!letterOrDigit && (c != '-' || label == 0)) return false;
            if (++label > 63) return false;
        }
        if (h[^1] == '-') return false;
        for (int i = h.Length - 1; i >= 0 && h[i] != '.'; i--)
            if (h[i] is < '0' or > '9') return true;
        return false; // "10.0.0.300" is a bad address, not a name
    }
}
