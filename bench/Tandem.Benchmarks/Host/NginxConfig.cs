/*
 * Builds the text of an nginx configuration with the pid file, error log and temp folders under
 * workFolder, so a run needs no system folders for them. With daemon off, the started process
 * stays on as nginx's master, which lets ServerProcess measure it and wait for its exit.
 */
namespace Tandem.Benchmarks.Host;

/// <summary>An nginx configuration that serves the content folder the way the content host does.</summary>
internal static class NginxConfig
{
    /// <summary>
    /// In a $$ raw string only double braces interpolate, so nginx's single braces stay literal.
    /// The user line is for a root run, where workers would otherwise switch to an unprivileged
    /// account that may not read root.
    /// </summary>
    public static string For(string root, string workFolder, int port) => $$"""
        daemon off;
        master_process on;
        worker_processes auto;
        {{(Environment.UserName == "root" ? "user root;" : "")}}
        pid {{workFolder}}/nginx.pid;
        error_log {{workFolder}}/error.log warn;
        events { worker_connections 4096; }
        http {
            access_log off;
            keepalive_requests 1000000;
            sendfile on;
            tcp_nopush on;
            client_body_temp_path {{workFolder}}/body;
            proxy_temp_path {{workFolder}}/proxy;
            fastcgi_temp_path {{workFolder}}/fastcgi;
            uwsgi_temp_path {{workFolder}}/uwsgi;
            scgi_temp_path {{workFolder}}/scgi;
            types { audio/mpeg mp3; application/octet-stream bin; }
            server {
                listen 127.0.0.1:{{port}} reuseport;
                location /contenttool/ { alias {{root}}/; }
            }
        }
        """;
}
