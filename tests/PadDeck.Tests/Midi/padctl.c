/* A stand-in pad controller on a JACK server: an output port "pads" that sends what it reads on
 * stdin ("on NOTE VELOCITY", "off NOTE", "quit") and an input port "lights" that prints every
 * message it receives. Each send prints the CLOCK_MONOTONIC time it went out. */
#include <rtmidi/rtmidi_c.h>
#include <stdio.h>
#include <string.h>
#include <time.h>

static double now(void) { struct timespec t; clock_gettime(CLOCK_MONOTONIC, &t); return t.tv_sec + t.tv_nsec * 1e-9; }

static void lights(double dt, const unsigned char *m, size_t n, void *u) {
    (void)dt; (void)u;
    if (n >= 3) printf("light %02x %d %d %.6f\n", m[0], m[1], m[2], now());
    fflush(stdout);
}

int main(void) {
    RtMidiOutPtr out = rtmidi_out_create(RTMIDI_API_UNIX_JACK, "padctl");
    if (!out->ok) { printf("error %s\n", out->msg); return 1; }
    rtmidi_open_virtual_port(out, "pads");
    RtMidiInPtr in = rtmidi_in_create(RTMIDI_API_UNIX_JACK, "padctl", 1024);
    if (!in->ok) { printf("error %s\n", in->msg); return 1; }
    rtmidi_in_set_callback(in, lights, NULL);
    rtmidi_open_virtual_port(in, "lights");
    printf("ready\n");
    fflush(stdout);
    char line[128];
    while (fgets(line, sizeof line, stdin)) {
        int note = 0, velocity = 0;
        unsigned char msg[3];
        if (sscanf(line, "on %d %d", &note, &velocity) == 2) { msg[0] = 0x99; msg[1] = note; msg[2] = velocity; }
        else if (sscanf(line, "off %d", &note) == 1) { msg[0] = 0x89; msg[1] = note; msg[2] = 0; }
        else if (strncmp(line, "quit", 4) == 0) break;
        else continue;
        rtmidi_out_send_message(out, msg, 3);
        printf("sent %.6f\n", now());
        fflush(stdout);
    }
    rtmidi_in_free(in);
    rtmidi_out_free(out);
    return 0;
}
