// Checks an OTLP/HTTP JSON logs body (an ExportLogsServiceRequest) against the official OTLP protobuf definitions:
// the body goes through the generated message's fromObject and back through toObject, and every key of the body
// must come back with the same value. A key the schema does not know is dropped by fromObject; a value of the wrong
// type comes back changed (a number for a text, 0 for a time that is no number). 64-bit integers are texts, as in
// OTLP's JSON encoding.
//
//   node check-logs.js < body.json      prints "ok", or one line per fault and exits 1
const path = require("path");
const fs = require("fs");

const definitions = path.join(__dirname, "node_modules", "@opentelemetry", "otlp-transformer", "build", "src", "generated", "root.js");
const root = require(definitions);
const Request = root.opentelemetry.proto.collector.logs.v1.ExportLogsServiceRequest;

const body = JSON.parse(fs.readFileSync(0, "utf8"));
const back = Request.toObject(Request.fromObject(body), { longs: String, enums: Number, bytes: String, arrays: true, defaults: false });

const faults = [];
(function compare(sent, got, at) {
  if (Array.isArray(sent)) {
    if (!Array.isArray(got) || got.length !== sent.length) return faults.push(`${at}: a list of ${sent.length} came back as ${JSON.stringify(got)}`);
    sent.forEach((item, i) => compare(item, got[i], `${at}[${i}]`));
  } else if (sent !== null && typeof sent === "object") {
    if (got === null || typeof got !== "object") return faults.push(`${at}: an object came back as ${JSON.stringify(got)}`);
    for (const key of Object.keys(sent)) {
      if (!(key in got)) faults.push(`${at}.${key}: unknown to the schema`);
      else compare(sent[key], got[key], `${at}.${key}`);
    }
  } else if (sent !== got) {
    faults.push(`${at}: ${JSON.stringify(sent)} came back as ${JSON.stringify(got)} (a value of the wrong type)`);
  }
})(body, back, "body");

if (faults.length) {
  for (const fault of faults) console.log(fault);
  process.exit(1);
}
console.log("ok");
