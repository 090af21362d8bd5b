// A player on the npm socket.io-client: connects with a session, queues at a stake, prints one JSON line when the
// server has its search, and a last one with what it saw once the server ends the connection (or at its cap).
// Usage: node queued-player.js <base-url> <player-id> <session-token> <stake>
"use strict";

const { io } = require("socket.io-client");

const [base, playerId, sessionToken, stake] = process.argv.slice(2);
const seen = { events: [] };

function finish(extra) {
  Object.assign(seen, extra);
  process.stdout.write(JSON.stringify(seen) + "\n");
  setTimeout(() => process.exit(0), 10);
}

setTimeout(() => finish({ error: "the connection was not ended in time" }), 15000).unref();

const socket = io(base, {
  path: "/socket.io",
  transports: ["websocket"],
  query: { token: "QARVO" },
  auth: { playerId, sessionToken },
  reconnection: false,
});
socket.onAny((name, payload) => seen.events.push({ name, payload, connected: socket.connected }));
socket.on("connect_error", (e) => finish({ error: "connect_error: " + e.message }));
socket.on("connect", () => {
  socket.emit("MATCH_MAKING", { playerId, profile: 0, playerWallet: 0, playerName: "js", playersCount: 2, roomAmount: Number(stake) });
  process.stdout.write(JSON.stringify({ queued: true }) + "\n");
});
socket.on("disconnect", (reason) => {
  // A reconnection, had the client tried one, would be seen in the meantime.
  setTimeout(() => finish({ disconnect: reason, reconnected: socket.connected }), 300);
});
