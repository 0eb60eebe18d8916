/*
 * Turns a failed request's exception into one of a fixed set of "net::ERR_" strings. The exception
 * overload walks the chain of inner exceptions from the outside in and returns at the first link
 * it can name; a socket error on the way is handed to the overload for socket codes. General texts
 * are used only when the whole chain gave nothing more exact. The class keeps no state, so calls
 * may come in any order.
 */
using System.Net.Http;
using System.Net.Sockets;

namespace Platform.Android.Browser;

/// <summary>The error texts the browser reports, as an Android web view names them.</summary>
public static class BrowserErrors
{
    public const string INTERNET_DISCONNECTED = "net::ERR_INTERNET_DISCONNECTED";
    public const string NAME_NOT_RESOLVED = "net::ERR_NAME_NOT_RESOLVED";
    public const string CONNECTION_TIMED_OUT = "net::ERR_CONNECTION_TIMED_OUT";
    public const string CONNECTION_ABORTED = "net::ERR_CONNECTION_ABORTED";
    public const string CONNECTION_REFUSED = "net::ERR_CONNECTION_REFUSED";
    public const string CONNECTION_RESET = "net::ERR_CONNECTION_RESET";
    public const string CONNECTION_FAILED = "net::ERR_CONNECTION_FAILED";
    public const string ADDRESS_UNREACHABLE = "net::ERR_ADDRESS_UNREACHABLE";
    public const string EMPTY_RESPONSE = "net::ERR_EMPTY_RESPONSE";
    public const string INVALID_RESPONSE = "net::ERR_INVALID_HTTP_RESPONSE";
    public const string SSL_PROTOCOL_ERROR = "net::ERR_SSL_PROTOCOL_ERROR";
    public const string FILE_NOT_FOUND = "net::ERR_FILE_NOT_FOUND";
    public const string UNKNOWN_URL_SCHEME = "net::ERR_UNKNOWN_URL_SCHEME";
    public const string INVALID_URL = "net::ERR_INVALID_URL";
    public const string FILE_TOO_BIG = "net::ERR_FILE_TOO_BIG";
    public const string FAILED = "net::ERR_FAILED";

    /// <summary>The error text for a failed request.</summary>
    public static string For(Exception e)
    {
        // The outermost match wins. A ConnectionError has no case in the switch, so the walk goes
        // on to its cause: wrapped around a SocketException with ConnectionRefused, it gives
        // CONNECTION_REFUSED. A null argument skips the loop and ends at FAILED.
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is SocketException s) return For(s.SocketErrorCode);
            if (x is HttpRequestException h)
            {
                switch (h.HttpRequestError)
                {
                    case HttpRequestError.NameResolutionError: return NAME_NOT_RESOLVED;
                    case HttpRequestError.SecureConnectionError: return SSL_PROTOCOL_ERROR;
                    case HttpRequestError.ResponseEnded: return EMPTY_RESPONSE;
                    case HttpRequestError.InvalidResponse or HttpRequestError.HttpProtocolError: return INVALID_RESPONSE;
                    case HttpRequestError.ConfigurationLimitExceeded: return FILE_TOO_BIG;
                }
            }
        }
        // From here only the outermost exception counts. These checks must stay after the loop, or
        // they would hide a more exact socket cause inside.
        if (e is IOException) return CONNECTION_ABORTED;
        if (e is HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError }) return CONNECTION_FAILED;
        return FAILED;
    }

    /// <summary>
    /// Related codes share one text, and a code not listed gives CONNECTION_FAILED, not FAILED.
    /// </summary>
    public static string For(SocketError code) => code switch
    {
        SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData or SocketError.NoRecovery => NAME_NOT_RESOLVED,
        SocketError.TimedOut => CONNECTION_TIMED_OUT,
        SocketError.ConnectionRefused => CONNECTION_REFUSED,
        SocketError.ConnectionReset => CONNECTION_RESET,
        SocketError.ConnectionAborted or SocketError.Shutdown or SocketError.OperationAborted => CONNECTION_ABORTED,
        SocketError.NetworkUnreachable or SocketError.NetworkDown => INTERNET_DISCONNECTED,
        SocketError.HostUnreachable => ADDRESS_UNREACHABLE,
        _ => CONNECTION_FAILED,
    };
}
