/*
 * Lays out an IP address and port by hand as the bytes of a Linux socket address, whose family
 * numbers are 2 and 10, and keeps them with the family.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace DisasterDash.Platform.Cloud.Wire;

/// <summary>One address of the service as the system's socket address (sockaddr_in or sockaddr_in6), made once.</summary>
internal sealed class WireEndpoint
{
    private WireEndpoint(int family, byte[] socketAddress)
    {
        Family = family;
        SocketAddress = socketAddress;
    }

    public int Family { get; }

    public byte[] SocketAddress { get; }

    public static WireEndpoint Of(IPAddress address, int port)
    {
        byte[] bytes = address.GetAddressBytes();
        if (address.AddressFamily == AddressFamily.InterNetwork)
        {
            var v4 = new byte[16];
            MemoryMarshal.Write(v4, (ushort)2 /* AF_INET, in the host's order */);
            // The port goes in network order whatever the host's: 443 becomes 01 BB.
            BinaryPrimitives.WriteUInt16BigEndian(v4.AsSpan(2), (ushort)port);
            bytes.CopyTo(v4, 4);
            return new WireEndpoint(2, v4);
        }

        // Bytes 4 to 7, the flow information, stay zero; the address fills 8 to 23 and the scope
        // 24 to 27.
        var v6 = new byte[28];
        MemoryMarshal.Write(v6, (ushort)10 /* AF_INET6 */);
        BinaryPrimitives.WriteUInt16BigEndian(v6.AsSpan(2), (ushort)port);
        bytes.CopyTo(v6, 8);
        MemoryMarshal.Write(v6.AsSpan(24), (uint)address.ScopeId);
        return new WireEndpoint(10, v6);
    }
}
