// The reference server of the realtime load command: socket.io with the same two events as Velmora's
// --bench mode. "join" puts the socket in a room; "roll" {room, playerId, t} is answered to the whole room
// with "rolled" {playerId, diceValue, t}. Prints "listening on URL" once it accepts connections.
"use strict";

const http = require("http");
const { Server } = require("socket.io");

const port = Number(process.argv[2] || 0);
const httpServer = http.createServer();
const io = new Server(httpServer);

io.on("connection", (socket) => {
  socket.on("join", (room) => {
    if (typeof room === "string") socket.join(room);
  });
  socket.on("roll", (roll) => {
    if (!roll || typeof roll.room !== "string") return;
    io.to(roll.room).emit("rolled", {
      playerId: roll.playerId,
      diceValue: 1 + Math.floor(Math.random() * 6),
      t: roll.t,
    });
  });
});

httpServer.listen(port, "127.0.0.1", () => {
  console.log("listening on http://127.0.0.1:" + httpServer.address().port);
});
