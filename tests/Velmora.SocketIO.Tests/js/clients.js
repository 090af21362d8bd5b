// Drives the npm engine.io-client and socket.io-client against a server the .NET tests started, and prints one
// JSON line with what the clients saw. The assertions are made by the tests; this script only observes.
// Usage: node clients.js <scenario> <base-url> [transports]
"use strict";

const { Socket: EngineSocket } = require("engine.io-client");
const { io } = require("socket.io-client");

const [scenario, base, transportsArg] = process.argv.slice(2);
const transports = (transportsArg || "websocket").split(",");
const seen = { scenario, events: [] };
let finished = false;

function finish(extra) {
  if (finished) return;
  finished = true;
  Object.assign(seen, extra || {});
  process.stdout.write(JSON.stringify(seen) + "\n");
  setTimeout(() => process.exit(0), 10);
}

function fail(message) {
  finish({ error: String(message) });
}

setTimeout(() => fail("scenario did not finish in time"), 15000).unref();

const wait = (ms) => new Promise((resolve) => setTimeout(resolve, ms));
const plain = (value) => (Buffer.isBuffer(value) || value instanceof ArrayBuffer || ArrayBuffer.isView(value))
  ? { binary: Buffer.from(value instanceof ArrayBuffer ? new Uint8Array(value) : value).toString("base64") }
  : value;

const scenarios = {
  // Raw Engine.IO: open, (upgrade,) echo a text and a binary message, then stay through a few heartbeats.
  async eio() {
    const socket = new EngineSocket(base, { path: "/engine.io/", transports, upgrade: transports.length > 1 });
    let pings = 0;
    const messages = [];
    socket.on("ping", () => pings++);
    socket.on("message", (data) => messages.push(typeof data === "string" ? { text: data } : plain(data)));
    socket.on("close", (reason) => seen.events.push("close:" + reason));
    await new Promise((resolve, reject) => { socket.on("open", resolve); socket.on("error", reject); });
    seen.openTransport = socket.transport.name;
    if (transports.length > 1) {
      await new Promise((resolve) => socket.on("upgrade", resolve));
    }
    socket.send("hello");
    socket.send(new Uint8Array([1, 2, 3]));
    await wait(1200);
    finish({ transport: socket.transport.name, messages, pings, open: socket.readyState === "open" });
    socket.close();
  },

  // Socket.IO on "/" and "/custom": the auth event, echo with binary, an ack, and the transport after upgrade.
  async echo() {
    const nsp = transportsArg && transportsArg.includes("custom") ? "/custom" : "/";
    const socket = io(base + (nsp === "/" ? "" : nsp), {
      transports: transports.filter((t) => t !== "custom"),
      auth: { token: "abc", n: 1 },
      reconnection: false,
    });
    const auth = new Promise((resolve) => socket.on("auth", resolve));
    await new Promise((resolve, reject) => { socket.on("connect", resolve); socket.on("connect_error", reject); });
    seen.auth = await auth;
    if (nsp === "/") {
      const back = new Promise((resolve) => socket.on("message-back", (...args) => resolve(args.map(plain))));
      socket.emit("message", 1, "two", { three: [3] }, Buffer.from([1, 2, 3]));
      seen.messageBack = await back;
      const ackArgs = await new Promise((resolve) => socket.emit("message-with-ack", "x", 2, Buffer.from([9]), (...args) => resolve(args)));
      seen.ack = ackArgs.map(plain);
    }
    if (transports.length > 1) {
      await wait(600);
    }
    seen.transport = socket.io.engine.transport.name;
    socket.disconnect();
    finish();
  },

  async invalidNamespace() {
    const socket = io(base + "/random", { transports, reconnection: false });
    socket.on("connect", () => fail("connected to an unknown namespace"));
    const error = await new Promise((resolve) => socket.on("connect_error", resolve));
    finish({ message: error.message, data: error.data === undefined ? null : error.data });
    socket.close();
  },

  async refused() {
    const socket = io(base + "/guarded", { transports, auth: { pass: "wrong" }, reconnection: false });
    socket.on("connect", () => fail("a refused client connected"));
    const error = await new Promise((resolve) => socket.on("connect_error", resolve));
    finish({ message: error.message, data: error.data === undefined ? null : error.data });
    socket.close();
  },

  // The server disconnects the socket; a conforming client must not reconnect by itself.
  async kicked() {
    const socket = io(base + "/kick", { transports, reconnectionDelay: 50, reconnectionDelayMax: 100 });
    let connects = 0;
    socket.on("connect", () => { connects++; if (connects === 1) socket.emit("kick-me"); });
    const reason = await new Promise((resolve) => socket.on("disconnect", resolve));
    await wait(800);
    finish({ reason, connects, active: socket.active });
    socket.close();
  },

  // Answers the server's acknowledged emit, then reports the server's verdict.
  async serverAck() {
    const socket = io(base + "/asks", { transports, reconnection: false });
    socket.on("question", (a, b, callback) => callback("answer:" + a, b + 1, Buffer.from([7, 7])));
    const verdict = await new Promise((resolve) => socket.on("verdict", (...args) => resolve(args)));
    finish({ verdict });
    socket.close();
  },

  // Events nested deeper than the server reads, with and without an attachment and an ack, between readable ones.
  async deep() {
    const socket = io(base + "/deep", { transports, reconnection: false });
    let disconnected = null;
    socket.on("disconnect", (reason) => { disconnected = reason; });
    await new Promise((resolve, reject) => { socket.on("connect", resolve); socket.on("connect_error", reject); });
    const nest = (levels) => { let v = 1; for (let i = 0; i < levels; i++) v = [v]; return v; };
    const depth = (v) => Array.isArray(v) ? 1 + depth(v[0]) : 0;
    const next = (name) => new Promise((resolve) => socket.once(name, (...args) => resolve(args)));
    const unreadable = next("unreadable");
    socket.emit("echo", nest(100));
    seen.unreadable = await unreadable;
    seen.unreadableBinary = await new Promise((resolve) => socket.emit("echo", nest(1000), Buffer.from([1]), (...args) => resolve(args)));
    const back = next("echo-back");
    // The event's own array is one level: 63 more is as deep as the server reads.
    socket.emit("echo", nest(63));
    seen.backDepth = depth((await back)[0]);
    finish({ connected: socket.connected, disconnected });
    socket.disconnect();
  },
};

if (!scenarios[scenario]) {
  fail("unknown scenario " + scenario);
} else {
  scenarios[scenario]().catch((e) => fail(e && e.message ? e.message : e));
}
